using System.Globalization;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The skin shop: one button per skin beside a 3D preview of the player's snake. Pressing a skin
/// previews it; an owned one can then be selected, a locked one bought with coins or gems, or
/// unlocked by watching rewarded advertisements. Ownership, the selected skin and the
/// advertisement counts live in the store; the buttons' state is rebuilt with each scene.
/// </summary>
public sealed class PlayerMenuManager : Behaviour
{
    /// <summary>The shop of the current world (see <see cref="World.Current"/>); null when it has none.</summary>
    public static PlayerMenuManager? instance => World.Current?.GetService<PlayerMenuManager>();

    public OrbitViewChanger? orbitView;
    public OrbitCamera? orbitCam;
    public GameObject? playerScroll;
    public CanvasGroup? notEnoughCoins;
    public UIText? notEnoughCoinsText;
    /// <summary>Element i shows skin i.</summary>
    public ObjectButtonBehaviour[] playerButtons = Array.Empty<ObjectButtonBehaviour>();
    /// <summary>The material of the preview model.</summary>
    public Material? playerCharacters;
    public GameObject? selectButton;
    public GameObject? playButton;
    public GameObject? buyButton;
    /// <summary>Hidden by every shop operation; <see cref="watchAdButton"/> carries the extra advertisement.</summary>
    public GameObject? unlockAdButton;
    /// <summary>Advertisements watched towards the previewed skin, as in 1/3.</summary>
    public UIText? unlockAdText;
    public GameObject? adButtonFreeCoins;

    /// <summary>
    /// The control that watches one more advertisement towards the previewed skin. Shown while a
    /// locked skin that unlocks by advertisements is previewed and its own button no longer asks
    /// for one (after its first, or after a reload once one was watched).
    /// </summary>
    public GameObject? watchAdButton;

    public int previousPlayer;
    public int currentItemIndex;
    public int tempCurrentLockedPlayer = -1;
    public int tempPrevLockedPlayer = -1;

    private ObjectDetail?[] _details = Array.Empty<ObjectDetail?>();

    /// <summary>Counts the shop's changes (previews, selections, purchases, ads), so its labels know when to read again.</summary>
    public int changes { get; private set; }

    public const string NotEnoughCoins = "NOT ENOUGH COINS";
    public const string NotEnoughGems = "NOT ENOUGH GEMS";

    protected override void Awake() => World.SetService(this);

    protected override void OnDestroy() => World.ClearService(this);

    private static PlayerProfile[] skins => GameManager.instance?.playerData.playerProfile ?? Array.Empty<PlayerProfile>();

    /// <summary>The shop state of skin i's button; null for a skin the shop does not offer.</summary>
    public ObjectDetail? detail(int i) => i >= 0 && i < _details.Length ? _details[i] : null;

    // ---- menu start ----

    protected override void Start()
    {
        MyPlayerPrefs.ensureStartingSkinOwned();
        if (orbitView != null && orbitCam != null) orbitView.setVal(orbitCam);
        buildButtons();
        previousPlayer = currentItemIndex = MyPlayerPrefs.getSelectedPlayer;
    }

    private void buildButtons()
    {
        var table = skins;
        int count = Math.Min(table.Length, playerButtons.Length);
        _details = new ObjectDetail?[table.Length];
        if (playerButtons.Length < table.Length)
            World.Log.Error($"Shop: {table.Length} skins but {playerButtons.Length} skin buttons; skins {playerButtons.Length} to {table.Length - 1} are not offered.");
        // Buttons past the table show nothing.
        for (int i = table.Length; i < playerButtons.Length; i++) playerButtons[i]?.GameObject.SetActive(false);

        int selected = MyPlayerPrefs.getSelectedPlayer;
        for (int i = 0; i < count; i++)
        {
            var skin = table[i];
            var button = playerButtons[i];
            if (button == null)
            {
                World.Log.Error($"Shop: skin {i} has no button; it is not offered.");
                continue;
            }
            if (skin.playerPrice < 0 || skin.diamondPrice < 0)
            {
                World.Log.Error($"Shop: skin {i} has a negative price ({skin.playerPrice} coins, {skin.diamondPrice} gems); it is not offered.");
                button.GameObject.SetActive(false);
                continue;
            }
            var d = new ObjectDetail
            {
                type = OBJECTTYPE.Player,
                objectIndex = i,
                objectPrice = skin.playerPrice,
                useDiamond = skin.useDiamond,
                diamondprice = skin.diamondPrice,
                watchAd = skin.directWatchAd && MyPlayerPrefs.getPlayerAd(i) == 0,
            };
            ObjectLook look;
            bool adHandler = false;
            if (i == selected)
            {
                d.isUnlocked = true;
                look = ObjectLook.Selected;
            }
            else if (MyPlayerPrefs.getOwnPlayer(i) == 1)
            {
                d.isUnlocked = true;
                look = ObjectLook.Select;
            }
            else
            {
                look = ObjectLook.Locked;
                adHandler = d.watchAd;
            }
            _details[i] = d;
            button.setValues(d, skin.playerSprite, setPlayer, adHandler, look);
        }
    }

    /// <summary>Whether the shop offers skin i; otherwise one error line saying what could not be done.</summary>
    private bool offers(int i, string what)
    {
        if (detail(i) != null && i < playerButtons.Length) return true;
        World.Log.Error($"Shop: cannot {what} skin {i}: it is not one the shop offers (skins 0 to {skins.Length - 1}).");
        return false;
    }

    private ObjectButtonBehaviour? button(int i) => detail(i) != null && i < playerButtons.Length ? playerButtons[i] : null;

    private static void show(GameObject? go, bool on) => go?.SetActive(on);

    // ---- preview ----

    /// <summary>Previews a skin on the model and sets the buttons for it (a skin button's press).</summary>
    public void setPlayer(ObjectDetail d)
    {
        int i = d.objectIndex;
        if (!offers(i, "preview")) return;
        var skin = skins[i];
        playerCharacters?.SetTexture(Material.MainTextureName, skin.playerTex);
        int selected = MyPlayerPrefs.getSelectedPlayer;
        if (MyPlayerPrefs.getOwnPlayer(i) == 1)
        {
            if (i == selected)
            {
                button(previousPlayer)?.setSelectImages();
                button(i)?.setSelectedImages();
                show(selectButton, false);
                show(playButton, true);
            }
            else
            {
                var prev = button(previousPlayer);
                if (previousPlayer == selected) prev?.setSelectedImages();
                else prev?.setSelectImages();
                button(i)?.setTempSelectedImages();
                show(selectButton, true);
                show(playButton, false);
            }
            show(buyButton, false);
            show(unlockAdButton, false);
            show(adButtonFreeCoins, true);
            button(tempPrevLockedPlayer)?.setLockedImages();
            tempPrevLockedPlayer = tempCurrentLockedPlayer = -1;
        }
        else
        {
            tempCurrentLockedPlayer = i;
            button(tempPrevLockedPlayer)?.setLockedImages();
            button(i)?.setLockedSelectedImages();
            if (previousPlayer != selected && button(previousPlayer) != null && MyPlayerPrefs.getOwnPlayer(previousPlayer) == 1)
                button(previousPlayer)!.setSelectImages();
            tempPrevLockedPlayer = i;
            show(buyButton, !d.watchAd);
            show(selectButton, false);
            show(playButton, false);
            show(unlockAdButton, false);
            setAdProgress(MyPlayerPrefs.getPlayerAd(i), skin.watchAdUnlock);
            show(adButtonFreeCoins, true);
        }
        previousPlayer = currentItemIndex = i;
        refreshWatchAdButton();
        changes++;
    }

    private void setAdProgress(int n, int of)
    {
        if (unlockAdText != null) unlockAdText.Text = n.ToString(CultureInfo.InvariantCulture) + "/" + of.ToString(CultureInfo.InvariantCulture);
    }

    private void refreshWatchAdButton()
    {
        if (watchAdButton == null) return;
        int i = currentItemIndex;
        bool on = detail(i) != null && MyPlayerPrefs.getOwnPlayer(i) == 0 && skins[i].directWatchAd && MyPlayerPrefs.getPlayerAd(i) > 0;
        watchAdButton.SetActive(on);
    }

    /// <summary>Opens the shop: the skin row shows and the selected skin is previewed.</summary>
    public void openShop()
    {
        show(playerScroll, true);
        var d = detail(MyPlayerPrefs.getSelectedPlayer);
        if (d == null) { offers(MyPlayerPrefs.getSelectedPlayer, "preview the selected"); return; }
        setPlayer(d);
    }

    /// <summary>The same as <see cref="openShop"/>, for the control on the preview.</summary>
    public void openRenderShop() => openShop();

    // ---- select, buy ----

    /// <summary>Makes the previewed, owned skin the selected one (the Select button).</summary>
    public void setSelectItem()
    {
        if (!offers(previousPlayer, "select")) return;
        if (MyPlayerPrefs.getOwnPlayer(previousPlayer) != 1)
        {
            World.Log.Error($"Shop: cannot select skin {previousPlayer}: it is not owned.");
            return;
        }
        show(selectButton, false);
        show(buyButton, false);
        show(unlockAdButton, false);
        show(playButton, true);
        show(adButtonFreeCoins, true);
        button(MyPlayerPrefs.getSelectedPlayer)?.setSelectImages();
        MyPlayerPrefs.getSelectedPlayer = previousPlayer;
        button(previousPlayer)?.setSelectedImages();
        button(tempPrevLockedPlayer)?.setLockedImages();
        tempPrevLockedPlayer = tempCurrentLockedPlayer = -1;
        refreshWatchAdButton();
        changes++;
    }

    /// <summary>Buys the previewed skin with coins or gems (the Buy button). Buying does not select it.</summary>
    public void buyButtonClicked() => buy(byAds: false);

    private void buy(bool byAds)
    {
        int i = currentItemIndex;
        if (!offers(i, "buy")) return;
        var skin = skins[i];
        var d = _details[i]!;
        if (d.useDiamond)
        {
            if (!MyPlayerPrefs.canBuyGemItem(skin.diamondPrice))
            {
                showNotEnoughCoins(NotEnoughGems);
                return;
            }
            MyPlayerPrefs.setOwnPlayer(i, 1);
            MyPlayerPrefs.totalOwnGems -= skin.diamondPrice;
            GameplayManager.instance?.updateGems();
        }
        else
        {
            if (!MyPlayerPrefs.canBuyItem(skin.playerPrice))
            {
                showNotEnoughCoins(NotEnoughCoins);
                return;
            }
            MyPlayerPrefs.setOwnPlayer(i, 1);
            MyPlayerPrefs.subCoins(skin.playerPrice);
            GameplayManager.instance?.updateCoins();
        }
        tempPrevLockedPlayer = -1;
        playerButtons[i].buyButtonCalled();
        MyPlayerPrefs.addPlayerAd(i, 1);
        GameManager.instance?.unlockItem(skin.playerSprite);
        var record = ShopRecord.Of(World);
        (byAds ? record.adUnlocks : record.bought).Add(i);
    }

    // ---- advertisements ----

    /// <summary>
    /// One rewarded advertisement for the previewed skin completed (its button's reward, or the
    /// watch control's). The last one it needs credits its coin price and buys it with that.
    /// </summary>
    public void unlockAdWatched()
    {
        int p = previousPlayer;
        if (!offers(p, "count an advertisement for")) return;
        var skin = skins[p];
        MyPlayerPrefs.addPlayerAd(p, 1);
        int n = MyPlayerPrefs.getPlayerAd(p);
        if (n < skin.watchAdUnlock)
        {
            setAdProgress(n, skin.watchAdUnlock);
        }
        else
        {
            MyPlayerPrefs.addCoins(skin.playerPrice);
            GameManager.instance?.unlockItem(skin.playerSprite);
            GameplayManager.instance?.upgradeFun();
            // The labels show the credit even when the gems then fall short.
            GameplayManager.instance?.updateCoins();
            buy(byAds: true);
        }
        refreshWatchAdButton();
        changes++;
    }

    /// <summary>The watch control: one more rewarded advertisement towards the previewed skin.</summary>

    // ---- leaving, popup ----

    /// <summary>Leaving the shop: the selected skin goes on the preview and on the player's snake.</summary>
    public void backButtonPressed() => GameplayManager.instance?.skinCloseClicked(MyPlayerPrefs.getSelectedPlayer);

    /// <summary>Pops up the not-enough popup with a text, then fades it away.</summary>
    public void showNotEnoughCoins(string text)
    {
        if (notEnoughCoinsText != null) notEnoughCoinsText.Text = text;
        if (notEnoughCoins == null) return;
        var go = notEnoughCoins.GameObject;
        go.SetActive(true);
        UiTween.Kill(go);
        UiTween.SetScale(go, 0f);
        notEnoughCoins.Alpha = 1f;
        UiTween.Scale(go, 1f, 0.5f).SetEase(Ease.InOutElastic).OnComplete(_fadeOut ??= () =>
            UiTween.Fade(notEnoughCoins.GameObject, 0f, 0.4f).SetEase(Ease.Linear).SetDelay(1.5f));
    }

    private Action? _fadeOut;
}
