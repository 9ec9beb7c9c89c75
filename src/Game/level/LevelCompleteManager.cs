using System.Collections;
using System.Globalization;
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>
/// The level complete screen: a yo-yo multiplier bar for a rewarded collection, the plain
/// collection, the progress towards the next skin and its win panel; the payout reloads "Game".
/// </summary>
public sealed class LevelCompleteManager : Behaviour
{
    public MultiplierBar? coinMultiPlierBar;
    public UIText? coinsMulText;
    public UIText[] xTexts = Array.Empty<UIText>();
    public Transform? carFillParent;
    public UIImage? carFillBGImage;
    public UIImage? carFillImage;
    public UIText? carFillText;
    public GameObject? carWinPanel;
    public UIImage? carWinImage;
    public UIImage? carUnlockImage;
    public Transform? coinsParent;
    public UIButton? adBut;
    public UIButton? nextBut;
    public ParticleEffect? uiPart;
    /// <summary>Where the coin icons fly to during the payout.</summary>
    public Transform? coinsTarget;
    /// <summary>The screen's title and the plain collection's amount.</summary>
    public UIText? titleText;
    public UIText? rewardText;

    public int rewardVal = 1000;
    public int unlockCarId = -1;
    public Transform? carWinChild;
    public Transform? carUnclokChild;
    public GameObject[] coins = Array.Empty<GameObject>();
    public UIImage?[] coinsImages = Array.Empty<UIImage?>();
    public Tween? mulBarFloat;
    public Tween? carFillTextFloat;
    public int currentTextColor;
    public int prevTextColor;

    /// <summary>The payout has begun: a second collection (a late rewarded reply) pays nothing.</summary>
    public bool isPaying { get; private set; }

    /// <summary>The level has been paid and recorded, by a collection or by <see cref="settle"/>.</summary>
    public bool isSettled => _recorded;

    public static readonly Color Highlight = new(1f, 0.92156863f, 0.015686275f, 1f);

    // Zone upper bounds (inclusive) and their factors, left to right.
    private static readonly float[] ZoneTo = { 0.085f, 0.254f, 0.419f, 0.584f, 0.752f, 0.911f, 1f };
    private static readonly int[] ZoneFactor = { 2, 3, 4, 5, 4, 3, 2 };
    public static ReadOnlySpan<float> zoneBounds => ZoneTo;
    public static ReadOnlySpan<int> zoneFactors => ZoneFactor;

    private static readonly string[] Percent = new string[101];
    private readonly string?[] _mulText = new string?[6];
    private int _mulShown = -1;
    private WaitForSecondsRealtime? _half;
    private WaitForSecondsRealtime? _one;

    // Each part of the payout happens once, whether the payout's own waits reach it or a settle does.
    private int _amount;
    private bool _gemPaid, _coinsPaid, _recorded;
    private bool _opened;
    private bool _progressOwed;

    public void islevelFail(int val) => rewardVal = val;

    protected override void OnEnable()
    {
        _opened = true;
        // 1-2. Coin icons hidden; the two bodies of the win panel.
        if (coinsParent != null)
        {
            var n = coinsParent.ChildCount;
            coins = new GameObject[n];
            coinsImages = new UIImage?[n];
            for (int i = 0; i < n; i++)
            {
                coins[i] = coinsParent.GetChild(i).GameObject;
                coinsImages[i] = coins[i].GetComponent<UIImage>();
                coins[i].SetActive(false);
            }
        }
        if (carWinPanel != null && carWinPanel.Transform.ChildCount >= 2)
        {
            carWinChild = carWinPanel.Transform.GetChild(0);
            carUnclokChild = carWinPanel.Transform.GetChild(1);
            UiTween.SetScale(carWinChild.GameObject, 0f);
        }

        // 3-4. The next skin to win: the lowest one not owned.
        var table = skinTable;
        unlockCarId = nextSkinToWin(table);
        if (unlockCarId == -1) carFillParent?.GameObject.SetActive(false);
        else
        {
            carFillParent?.GameObject.SetActive(true);
            var icon = table[unlockCarId].playerSprite;
            if (carFillBGImage != null) carFillBGImage.Sprite = icon;
            if (carFillImage != null) { carFillImage.Sprite = icon; carFillImage.FillAmount = MyPlayerPrefs.getCarFillAmountAdd(); }
            if (carWinImage != null) carWinImage.Sprite = icon;
            if (carUnlockImage != null) carUnlockImage.Sprite = icon;
        }

        var outcome = GameplayManager.instance?.outcome;
        if (titleText != null) titleText.Text = outcome == "bossBeaten" ? "LEVEL COMPLETE" : "LEVEL OVER";
        if (rewardText != null) rewardText.Text = rewardVal.ToString(CultureInfo.InvariantCulture);

        // 5. The bar.
        for (int f = 2; f <= 5; f++) _mulText[f] = (f * rewardVal).ToString(CultureInfo.InvariantCulture);
        _mulShown = -1;
        openGameWinPanel();

        // 6-7. A full bar from the last level starts over.
        if (MyPlayerPrefs.getCarFillAmountAdd() >= 0.99f) MyPlayerPrefs.setCarFillAmount(0f);
        var progress = MyPlayerPrefs.getCarFillAmountAdd();
        if (carFillText != null) carFillText.Text = (progress * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        if (carFillImage != null) carFillImage.FillAmount = progress;

        // Once per opening, after the steps above. With every skin owned there is nothing to win,
        // and advancing would pop up a win panel without a skin.
        if (unlockCarId != -1) setCarFill();
        else OwedPayout.progressPaid();
    }

    // ---- the multiplier bar ----

    /// <summary>Starts (or restarts) the marker's endless sweep.</summary>
    public void openGameWinPanel()
    {
        mulBarFloat?.Kill();
        var bar = coinMultiPlierBar;
        var from = bar?.value ?? 0f;
        mulBarFloat = World.Tweens.Value(from, 1f, 1.5f, onBar)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetOwner(GameObject);
    }

    private Action<float>? _onBar;
    private Action<float> onBar => _onBar ??= v =>
    {
        if (coinMultiPlierBar != null) coinMultiPlierBar.value = v;
        var coinsNow = coinMul(v);
        var factor = rewardVal != 0 ? coinsNow / rewardVal : 0;
        if (coinsMulText == null || factor == _mulShown) return;
        _mulShown = factor;
        coinsMulText.Text = factor >= 2 && factor <= 5 ? _mulText[factor]! : coinsNow.ToString(CultureInfo.InvariantCulture);
    };

    /// <summary>The coins a multiplied collection pays at bar position <paramref name="value"/>; highlights its zone.</summary>
    public int coinMul(float value)
    {
        if (!(value >= 0f && value <= 1f)) return 0;
        int z = 0;
        while (z < ZoneTo.Length - 1 && value > ZoneTo[z]) z++;
        highlight(z);
        return ZoneFactor[z] * rewardVal;
    }

    private void highlight(int z)
    {
        if (prevTextColor >= 0 && prevTextColor < xTexts.Length) xTexts[prevTextColor].Color = Color.White;
        if (z < xTexts.Length) xTexts[z].Color = Highlight;
        currentTextColor = z;
        prevTextColor = z;
    }

    // ---- collections ----

    /// <summary>Pays a multiplied amount (the reward of the multiplier offer).</summary>
    public void coinMulADClicked(int resu)
    {
        coinMulADClicked();
        startPayout(resu);
    }

    public void coinMulADClicked()
    {
        if (adBut != null) adBut.Interactable = false;
        if (nextBut != null) nextBut.Interactable = false;
    }

    public void nextButtonClicked()
    {
        if (isPaying) return;
        coinMulADClicked();
        GameManager.instance?.ShowGamePlayInterstitial();
        startPayout(rewardVal);
    }

    private void startPayout(int amount)
    {
        if (isPaying || _recorded)
        {
            World.Log.Info("Level reward already being paid: second collection ignored");
            return;
        }
        isPaying = true;
        _amount = amount;
        StartCoroutine(coinsTween());
    }

    private IEnumerator coinsTween()
    {
        _half ??= new WaitForSecondsRealtime(0.5f);
        _one ??= new WaitForSecondsRealtime(1f);
        payGem();
        uiPart?.Play();
        flyCoins();
        yield return _half;
        payCoins();
        var gp = GameplayManager.instance;
        gp?.updateGems();
        gp?.updateCoins();
        gp?.upgradeFun();
        yield return _one;
        killTweens();
        record(gp?.outcome);
        SceneLoader.Load(World, GameScene.Name);
    }

    private void payGem()
    {
        if (_gemPaid) return;
        _gemPaid = true;
        MyPlayerPrefs.addGems(1);
        OwedPayout.gemPaid();
    }

    private void payCoins()
    {
        if (_coinsPaid) return;
        _coinsPaid = true;
        MyPlayerPrefs.addCoins(_amount);
        OwedPayout.coinsPaid();
    }

    private void record(string? outcome)
    {
        if (_recorded) return;
        _recorded = true;
        GameBootstrap.RecordLevel(outcome, _amount);
    }

    /// <summary>
    /// The level is left without waiting for a collection (quit to the menu, the window closed):
    /// what a plain collection would save is saved now, once. The skin progress of this level
    /// comes first, also when the screen never opened, as the collection from the result board
    /// opens it; a collection already under way is finished with its own amount.
    /// </summary>
    public void settle(string? outcome)
    {
        if (_recorded) return;
        if (_opened)
        {
            if (_progressOwed) saveProgress();
        }
        else if (nextSkinToWin(skinTable) != -1)
        {
            if (MyPlayerPrefs.getCarFillAmountAdd() >= 0.99f) MyPlayerPrefs.setCarFillAmount(0f);
            MyPlayerPrefs.addCarFillAmount();
        }
        // Paid now or before, or nothing to win: either way the level owes no progress any more.
        OwedPayout.progressPaid();
        if (!isPaying)
        {
            isPaying = true;
            _amount = rewardVal;
        }
        payGem();
        payCoins();
        record(outcome);
        World.Log.Info("Level left before its collection: paid " + _amount.ToString(CultureInfo.InvariantCulture) + " coins and 1 gem");
    }

    private void flyCoins()
    {
        if (coinsTarget == null) return;
        var to = coinsTarget.GameObject.GetComponent<UIRect>();
        if (to == null) return;
        for (int i = 0; i < coins.Length; i++)
        {
            var c = coins[i];
            var r = c.GetComponent<UIRect>();
            if (r == null) continue;
            c.SetActive(true);
            var start = r.AnchoredPosition;
            var end = to.AnchoredPosition;
            World.Tweens.Value(0f, 1f, 0.45f, k => r.AnchoredPosition = Vector2.Lerp(start, end, k))
                .SetDelay(0.04f * i).SetUpdate(true).SetEase(Ease.InQuad).SetTarget(c.Transform).SetOwner(c)
                .OnComplete(() => c.SetActive(false));
        }
    }

    // ---- skin progress ----

    /// <summary>Advances the progress to the next skin by a quarter, animated.</summary>
    public void setCarFill()
    {
        _progressOwed = true;
        if (MyPlayerPrefs.getCarFillAmountAdd() >= 0.99f) MyPlayerPrefs.setCarFillAmount(0f);
        var f = MyPlayerPrefs.getCarFillAmountAdd();
        if (carFillImage != null) carFillImage.FillAmount = f;

        carFillTextFloat?.Kill();
        var text = carFillText;
        carFillTextFloat = World.Tweens.Value((int)(f * 100f), (int)((f + 0.25f) * 100f), 0.8f, v =>
            {
                if (text != null) text.Text = percent((int)v);
            })
            .SetDelay(0.7f).SetEase(Ease.Linear).SetOwner(GameObject);

        var img = carFillImage;
        if (img == null)
        {
            saveProgress();
            return;
        }
        World.Tweens.To(() => img.FillAmount, v => img.FillAmount = v, f + 0.25f, 0.5f)
            .SetDelay(0.7f).SetEase(Ease.Linear).SetTarget(img).SetOwner(img.GameObject)
            .OnComplete(() =>
            {
                if (img.FillAmount >= 1f && carWinPanel != null)
                {
                    carWinPanel.SetActive(true);
                    if (carWinChild != null) UiTween.Scale(carWinChild.GameObject, 1f, 0.5f).SetEase(Ease.Linear);
                }
                if (_progressOwed) saveProgress();
            });
    }

    private void saveProgress()
    {
        _progressOwed = false;
        MyPlayerPrefs.addCarFillAmount();
        OwedPayout.progressPaid();
    }

    private static PlayerProfile[] skinTable => GameManager.instance?.playerData.playerProfile ?? PlayerData.Default.playerProfile;

    /// <summary>The lowest skin not owned yet; −1 when every skin is owned.</summary>
    private static int nextSkinToWin(PlayerProfile[] table)
    {
        for (int i = 0; i < table.Length; i++)
            if (MyPlayerPrefs.getOwnPlayer(i) == 0) return i;
        return -1;
    }

    private static string percent(int v) =>
        v >= 0 && v <= 100 ? Percent[v] ??= v.ToString(CultureInfo.InvariantCulture) + "%" : v.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Marks the won skin owned and shows the unlocked body.</summary>
    public void giveCarReward()
    {
        if (unlockCarId == -1) return;
        MyPlayerPrefs.setOwnPlayer(unlockCarId, 1);
        carWinChild?.GameObject.SetActive(false);
        carUnclokChild?.GameObject.SetActive(true);
    }

    public void getCarButtonClicked() => giveCarReward();

    /// <summary>Selects the won skin for the next level.</summary>
    public void letsDriveButtonClicked()
    {
        if (unlockCarId == -1 || MyPlayerPrefs.getOwnPlayer(unlockCarId) == 0) return;
        MyPlayerPrefs.getSelectedPlayer = unlockCarId;
        closeCarWinPanel();
    }

    public void closeCarWinPanel() => carWinPanel?.SetActive(false);

    public void killTweens()
    {
        if (carFillImage != null) World.Tweens.Kill(carFillImage);
        carFillTextFloat?.Kill();
        mulBarFloat?.Kill();
        if (carWinChild != null) UiTween.Kill(carWinChild.GameObject);
        foreach (var c in coins) World.Tweens.Kill(c.Transform);
    }
}
