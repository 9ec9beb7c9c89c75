/*
 * Plays the skin shop through a GameHarness, from previewing and buying to advertisements, keys,
 * cameras and bad data. Open prepares the save, swaps the skin table, takes the first step and
 * opens the shop; Press then clicks a control by its path and steps once. Results are read from
 * the saved values, from what the screen shows and from the shop part of the report. The helpers
 * reach the game through static instances, so a harness must exist before they are used.
 */
using System.Globalization;
using CoilRush.Engine;
using CoilRush.Game;
using CoilRush.Game.Tests.Level;

namespace CoilRush.Game.Tests.Progression;

/// <summary>
/// The skin shop played on its real buttons. Most cases use a small table whose prices are easy
/// to follow (the scene's buttons past it stay hidden):
///
///   0 free   1 1000 coins   2 5 gems   3 one ad (700 coins)   4 two ads, then 5 gems (300 coins)
/// </summary>
public class ShopTests
{
    private static PlayerMenuManager Menu => PlayerMenuManager.instance!;
    private static ObjectButtonBehaviour Button(int i) => Menu.playerButtons[i];

    /// <summary>
    /// Borrows the name and looks of a real skin and sets only the price. A gems value of -1 means
    /// priced in coins, while 0 would already count as a gem price; Math.Max keeps the -1 out of
    /// diamondPrice. Any ads above 0 make it an advertisement skin, so ads: 2 gives directWatchAd
    /// true and watchAdUnlock 2.
    /// </summary>
    private static PlayerProfile Like(int look, int coins = 0, int gems = -1, int ads = 0)
    {
        var s = PlayerData.Default.playerProfile[look];
        return new PlayerProfile
        {
            name = s.name,
            playerTex = s.playerTex,
            playerSprite = s.playerSprite,
            materialForEnemy = s.materialForEnemy,
            playerPrice = coins,
            useDiamond = gems >= 0,
            diamondPrice = Math.Max(gems, 0),
            directWatchAd = ads > 0,
            watchAdUnlock = ads,
        };
    }

    /// <summary>
    /// Positions here are not positions in the real table: entry 2 wears the looks of real skin 5,
    /// and entry 4 those of real skin 8.
    /// </summary>
    private static PlayerProfile[] Small() =>
        [Like(0), Like(1, coins: 1000), Like(5, gems: 5), Like(3, coins: 700, ads: 1), Like(8, coins: 300, gems: 5, ads: 2)];

    /// <summary>The game on a fresh or prepared save, its table swapped before the menu starts, with the shop open.</summary>
    private static GameHarness Open(Action<KeyValueStore>? save = null, PlayerProfile[]? table = null, bool open = true)
    {
        var g = new GameHarness(prepareSave: save);
        if (table != null) GameManager.instance!.playerData = new PlayerData { playerProfile = table };
        g.Step();
        if (open) Press(g, ShopScreen.ShopButton);
        return g;
    }

    /// <summary>
    /// Fails the test if the control cannot be clicked, so a press also proves that the control is
    /// available.
    /// </summary>
    private static void Press(GameHarness g, string path)
    {
        Assert.True(UIPath.ClickButton(g.World, path), $"{path} cannot be pressed");
        g.Step();
    }

    private static void PressSkin(GameHarness g, int i) => Press(g, ShopScreen.SkinButton(i));

    private static bool Shown(GameHarness g, string path) => UIPath.IsShown(g.World, path);

    /// <summary>Which of Buy, Select, Play and Watch show, in that order, as "B S P W" with dashes for the hidden.</summary>
    private static string Controls(GameHarness g) => string.Join(' ',
        Shown(g, ShopScreen.BuyButton) ? "B" : "-", Shown(g, ShopScreen.SelectButton) ? "S" : "-",
        Shown(g, ShopScreen.PlayButton) ? "P" : "-", Shown(g, ShopScreen.WatchButton) ? "W" : "-");

    /// <summary>
    /// Compared by reference with Skin(i), so a look-alike texture would not pass.
    /// </summary>
    private static Texture2D? Previewed => Menu.playerCharacters!.MainTexture;

    /// <summary>
    /// Reads the table in use, so after a swap the index refers to the swapped table.
    /// </summary>
    private static Texture2D Skin(int i) => GameManager.instance!.playerData.playerProfile[i].playerTex;

    /// <summary>The rewarded advertisement asked for last completes, as the network would report it.</summary>
    private static void AdCompletes(GameHarness g)
    {
        var gm = GameManager.instance!;
        // The flag marks a pending request. Without this check the reward could be called though
        // no press had asked for it.
        Assert.True(gm.oneTimeWatchAdClicked, "no advertisement was asked for");
        g.Step();
        gm.callRewardFunc();
    }

    /// <summary>
    /// Takes the list of skin indices under "bought" or "adUnlocks" from the report, which keeps
    /// the two ways of getting a skin apart.
    /// </summary>
    private static List<int> Sold(GameHarness g, string kind) =>
        Assert.IsType<List<int>>(Assert.IsType<Dictionary<string, object?>>(GameBootstrap.Report(g.World)["shop"])[kind]);

    [Fact]
    public void OnAFreshInstallTheStartingSkinIsOwnedAndWorn_ItsPreviewShowsPlay_AndTheRowWearsItsBadges()
    {
        using var g = Open();
        Assert.Equal(1, MyPlayerPrefs.getOwnPlayer(0));
        Assert.Equal(ObjectLook.Selected, Button(0).look);
        Assert.Equal("- - P -", Controls(g));
        Assert.True(Shown(g, ShopScreen.FreeCoinsButton));
        Assert.Same(Skin(0), Previewed);
        g.Step();
        Assert.Equal("LIME", g.Label(ShopScreen.SkinName).Text);
        Assert.Equal("IN USE", g.Label(ShopScreen.SkinStatus).Text);
        // The 2000 coins of a fresh install, abbreviated.
        Assert.Equal("2K", g.Label(ShopScreen.CoinsText).Text);
        // Nothing of the menu shows through or takes the pointer, its SHOP button included.
        var draws = new List<UIDrawCommand>();
        // Looks at the commands that would be drawn, not only at active flags, so menu text left
        // behind the shop would be found.
        UIDrawList.Collect(g.World, draws);
        Assert.DoesNotContain(draws, d => d.Text is "SHOP" or "RANKING" or "COIL RUSH");
        var shopButton = UIPath.Find(g.World, ShopScreen.ShopButton)!;
        // Casts at the centre of the menu's SHOP button; the hit must be something else, or
        // nothing.
        Assert.NotSame(shopButton, UISystem.Of(g.World).Input.Raycast(shopButton.GetComponent<UIRect>()!.GetScreenRect().Center));

        var skins = PlayerData.Default.playerProfile;
        Assert.Equal(skins.Length, Menu.playerButtons.Length);
        // Starts at 1 because skin 0 is owned and so wears no price badge.
        for (int i = 1; i < skins.Length; i++)
        {
            var b = Button(i);
            Assert.Equal(ObjectLook.Locked, b.look);
            Assert.Same(skins[i].playerSprite, b.objectImage!.Sprite);
            // Advertisements come first, then gems, then coins, and just one of the three badges
            // may be active for a skin.
            bool ads = skins[i].directWatchAd, gems = skins[i].useDiamond;
            Assert.Equal(ads, b.watchAd!.GameObject.ActiveSelf);
            Assert.Equal(gems && !ads, b.diamondGam!.ActiveSelf);
            Assert.Equal(!gems && !ads, b.priceGam!.ActiveSelf && b.priceText!.GameObject.ActiveSelf);
            if (ads) Assert.Equal(ObjectButtonBehaviour.WatchAdText, b.watchAd.Text);
            else if (gems) Assert.Equal(skins[i].diamondPrice.ToString(CultureInfo.InvariantCulture), b.diamonText!.Text);
            else Assert.Equal(StringFormatNumber.FormatNumberAbbreviated(skins[i].playerPrice), b.priceText!.Text);
        }
        // The loop compares the label with the formatter's own output, so this literal pins the
        // text itself.
        Assert.Equal("1K", Button(1).priceText!.Text);
    }

    [Fact]
    public void TheMenuStartAddsItsHandlersBesideAnyAlreadyOnASkinButton()
    {
        // Built without Open because the listener has to be on the button before the first step,
        // when the menu adds its own.
        using var g = new GameHarness();
        int before = 0;
        Menu.playerButtons[1].thisButton!.OnClick.AddListener(() => before++);
        g.Step();
        Press(g, ShopScreen.ShopButton);
        PressSkin(g, 1);
        // One call shows that the earlier listener was kept, and the item index shows that the
        // menu's own handler ran beside it.
        Assert.Equal(1, before);
        Assert.Equal(1, Menu.currentItemIndex);
    }

    [Fact]
    public void AnOwnedSkinPreviewsWithSelect_SelectingItWearsItAndTheOldOneGoesBackToSelect_BackDressesTheSnake()
    {
        using var g = Open(s => s.SetInt("ownPlayer1", 1), Small());
        // Owned but not worn is the Select look; the previewed and the worn skin have looks of
        // their own, so two buttons can be marked at once.
        Assert.Equal(ObjectLook.Select, Button(1).look);
        PressSkin(g, 1);
        Assert.Same(Skin(1), Previewed);
        Assert.Equal(ObjectLook.TempSelected, Button(1).look);
        Assert.Equal(ObjectLook.Selected, Button(0).look);
        Assert.Equal("- S - -", Controls(g));
        Assert.Equal(0, MyPlayerPrefs.getSelectedPlayer); // previewing selects nothing

        Press(g, ShopScreen.SelectButton);
        Assert.Equal(1, MyPlayerPrefs.getSelectedPlayer);
        Assert.Equal(ObjectLook.Selected, Button(1).look);
        Assert.Equal(ObjectLook.Select, Button(0).look);
        Assert.Equal("- - P -", Controls(g));

        // Selecting changes the save at once, but the snake in the level keeps its old head until
        // the shop is left.
        Assert.Equal(0, g.Player.mainHeadTex);
        Press(g, ShopScreen.BackButton);
        Assert.False(Shown(g, ShopScreen.Panel));
        Assert.Equal(1, g.Player.mainHeadTex);
        Assert.Same(Skin(1), Previewed);
    }

    /// <summary>
    /// Follows the two fields that remember locked previews. Moving from skin 1 to skin 2 must put
    /// button 1 back to Locked, and moving on to an owned skin must do the same for button 2.
    /// </summary>
    [Fact]
    public void ALockedPreviewThenAnotherReturnsTheFirstToItsLockedLook_AndAnOwnedPreviewClearsTheMarkers()
    {
        using var g = Open(table: Small());
        PressSkin(g, 1);
        Assert.Equal(ObjectLook.LockedSelected, Button(1).look);
        Assert.Equal("B - - -", Controls(g));
        Assert.Equal(1, Menu.tempPrevLockedPlayer);

        PressSkin(g, 2);
        Assert.Equal(ObjectLook.Locked, Button(1).look);
        Assert.Equal(ObjectLook.LockedSelected, Button(2).look);
        Assert.Equal(2, Menu.tempCurrentLockedPlayer);
        Assert.Same(Skin(2), Previewed);

        PressSkin(g, 0);
        Assert.Equal(ObjectLook.Locked, Button(2).look);
        Assert.Equal(ObjectLook.Selected, Button(0).look);
        Assert.Equal("- - P -", Controls(g));
        // With no locked skin in preview both fields are -1, so no later press restores a button
        // that is no longer marked.
        Assert.Equal(-1, Menu.tempPrevLockedPlayer);
        Assert.Equal(-1, Menu.tempCurrentLockedPlayer);
    }

    /// <summary>
    /// The price is 1000, so 999 is the highest amount that fails and 1000 the lowest that buys,
    /// leaving 0.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void ACoinSkinIsBoughtOnlyWithItsPriceInCoins_AndBuyingDoesNotSelectIt(int coins, bool bought)
    {
        using var g = Open(s => s.SetInt("ownCoins", coins), Small());
        PressSkin(g, 1);
        Press(g, ShopScreen.BuyButton);
        Assert.Equal(bought ? 1 : 0, MyPlayerPrefs.getOwnPlayer(1));
        Assert.Equal(bought ? 0 : 999, MyPlayerPrefs.getCoins());
        Assert.Equal(0, MyPlayerPrefs.getSelectedPlayer);
        // A sale opens the unlock panel and a refusal opens the popup, never both.
        Assert.Equal(bought, Shown(g, "UI/UnlockItemPanel"));
        Assert.Equal(!bought, Shown(g, ShopScreen.Popup));
        if (!bought)
        {
            // A refusal leaves the preview as it was, with Buy still showing, so the player can
            // try again.
            Assert.Equal(PlayerMenuManager.NotEnoughCoins, g.Label(ShopScreen.PopupText).Text);
            Assert.Equal(ObjectLook.LockedSelected, Button(1).look);
            Assert.Equal("B - - -", Controls(g));
            Assert.Empty(Sold(g, "bought"));
            return;
        }
        Assert.Equal(ObjectLook.TempSelected, Button(1).look);
        Assert.Equal("- S - -", Controls(g));
        // A sale also leaves the skin's advertisement count at 1, even for this skin, which needs
        // no advertisement.
        Assert.Equal(1, MyPlayerPrefs.getPlayerAd(1));
        Assert.Equal("0", g.Label(ShopScreen.CoinsText).Text);
        Assert.Equal([1], Sold(g, "bought"));
    }

    /// <summary>
    /// Follows the popup through its whole life: it grows for 0.5 seconds, holds for 1.5 and fades
    /// for 0.4, so it is gone 2.4 seconds after the press.
    /// </summary>
    [Fact]
    public void TheNotEnoughPopupPopsInWithin0point5SecondsAndFadesOver0point4After1point5More()
    {
        using var g = Open(s => s.SetInt("ownCoins", 10), Small());
        PressSkin(g, 1);
        Press(g, ShopScreen.BuyButton);
        var popup = Menu.notEnoughCoins!;
        var rect = popup.GetComponent<UIRect>()!;
        // One step has already passed, so the scale is only near 0. The range reaches below 0 to
        // allow for a curve that first dips.
        Assert.InRange(rect.Scale.X, -0.2f, 0.2f);
        g.Seconds(0.5);
        Assert.Equal(1f, rect.Scale.X, 3);
        Assert.Equal(1f, popup.Alpha);
        // At about 1.95 seconds the hold has not ended, so the alpha must still be exactly 1.
        g.Seconds(1.45);
        Assert.Equal(1f, popup.Alpha);
        // At about 2.15 seconds the fade is 0.15 of its 0.4 seconds in; an even fade would give 1
        // - 0.375 = 0.625, inside the range.
        g.Seconds(0.2);
        Assert.InRange(popup.Alpha, 0.3f, 0.8f);
        // At about 2.45 seconds the fade is over.
        g.Seconds(0.3);
        Assert.Equal(0f, popup.Alpha);

        // Pressing Buy again starts it over from nothing.
        Press(g, ShopScreen.BuyButton);
        // The restart must undo the finished fade at once, while the scale begins again near 0.
        Assert.Equal(1f, popup.Alpha);
        Assert.InRange(rect.Scale.X, -0.2f, 0.2f);
    }

    /// <summary>
    /// The price is 5 gems. A million coins do not make up for the one gem missing, and with 5 gems
    /// no coins are needed.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, 4, false)]
    [InlineData(0, 5, true)]
    public void AGemSkinIsTestedOnTheGemsAlone(int coins, int gems, bool bought)
    {
        using var g = Open(s => { s.SetInt("ownCoins", coins); s.SetInt("ownGems", gems); }, Small());
        PressSkin(g, 2);
        Press(g, ShopScreen.BuyButton);
        Assert.Equal(bought ? 1 : 0, MyPlayerPrefs.getOwnPlayer(2));
        // The coins stay the same whether or not the skin is bought.
        Assert.Equal(coins, MyPlayerPrefs.getCoins());
        Assert.Equal(bought ? 0 : gems, MyPlayerPrefs.totalOwnGems);
        if (!bought) Assert.Equal(PlayerMenuManager.NotEnoughGems, g.Label(ShopScreen.PopupText).Text);
        else Assert.Equal("0", g.Label(ShopScreen.GemsText).Text);
    }

    [Fact]
    public void AnAdSkinNeedingOneAdIsOwnedAfterItAndTheCoinsAreAsBefore()
    {
        using var g = Open(table: Small());
        Assert.Equal(ObjectLook.Locked, Button(3).look);
        Assert.True(Button(3).watchAd!.GameObject.ActiveSelf);
        PressSkin(g, 3); // previews and asks for the advertisement at once
        Assert.Equal(ObjectLook.LockedSelected, Button(3).look);
        // While this first advertisement is pending no control is offered; only the count of 0/1
        // shows.
        Assert.Equal("- - - -", Controls(g));
        Assert.Equal("0/1", Menu.unlockAdText!.Text);
        AdCompletes(g);
        g.Seconds(1.0);
        Assert.Equal(0, MyPlayerPrefs.getOwnPlayer(3)); // the reward waits a second, and a tenth
        g.Seconds(0.2);

        Assert.Equal(1, MyPlayerPrefs.getOwnPlayer(3));
        // The unlock credits the skin's 700 coins and then spends them on it, so the 2000 of a
        // fresh install come out unchanged.
        Assert.Equal(2000, MyPlayerPrefs.getCoins());
        Assert.Equal(ObjectLook.TempSelected, Button(3).look);
        Assert.Equal("- S - -", Controls(g));
        Assert.True(Shown(g, "UI/UnlockItemPanel"));
        // The skin is reported as an advertisement unlock and not as a purchase, although coins
        // passed through the account.
        Assert.Equal([3], Sold(g, "adUnlocks"));
        Assert.Empty(Sold(g, "bought"));

        // Its press only previews now: no further advertisement.
        g.Seconds(1.2);
        Press(g, "UI/UnlockItemPanel/Body/Close");
        PressSkin(g, 3);
        Assert.False(GameManager.instance!.oneTimeWatchAdClicked);
    }

    /// <summary>
    /// Two advertisements are needed and the skin is priced in gems. After the second one its 300
    /// coins are credited, but the save holds none of the 5 gems, so the skin stays locked.
    /// </summary>
    [Fact]
    public void AGemPricedAdSkinCreditsItsCoinsAfterTheLastAdThenNeedsTheGems()
    {
        using var g = Open(s => s.SetInt("ownCoins", 50), Small());
        PressSkin(g, 4);
        Assert.Equal("0/2", Menu.unlockAdText!.Text);
        AdCompletes(g);
        // The first reward is applied after a delay, so the count is read only once that has
        // passed.
        g.Seconds(1.2);
        Assert.Equal(1, MyPlayerPrefs.getPlayerAd(4));
        Assert.Equal("1/2", Menu.unlockAdText.Text);
        Assert.Equal("- - - W", Controls(g)); // the button no longer asks: the watch control does
        Assert.Equal(50, MyPlayerPrefs.getCoins());

        Press(g, ShopScreen.WatchButton);
        AdCompletes(g);
        // 50 + 300 = 350. Asked for by the watch control, this reward is applied at once, with no
        // wait as for the first.
        Assert.Equal(350, MyPlayerPrefs.getCoins());
        Assert.Equal(0, MyPlayerPrefs.getOwnPlayer(4));
        Assert.Equal(PlayerMenuManager.NotEnoughGems, g.Label(ShopScreen.PopupText).Text);
        Assert.True(Shown(g, ShopScreen.Popup));
        // The saved coins have already changed; the label is read after a further step.
        g.Step();
        Assert.Equal("350", g.Label(ShopScreen.CoinsText).Text);
        Assert.Empty(Sold(g, "adUnlocks"));
    }

    [Fact]
    public void AfterAReloadASkinWithAnAdWatchedOffersItsPriceAndTheWatchControl()
    {
        using var g = Open(s => s.SetInt("playerAd4", 1), Small());
        // One advertisement on record is enough for the button to swap its advertisement badge for
        // the gem price.
        Assert.False(Button(4).watchAd!.GameObject.ActiveSelf);
        Assert.True(Button(4).diamondGam!.ActiveSelf);
        PressSkin(g, 4);
        // With the count above 0 a press only previews; at 0 the same press would ask for an
        // advertisement.
        Assert.False(GameManager.instance!.oneTimeWatchAdClicked);
        // Buy is offered beside Watch here, while in the session where the first advertisement was
        // watched only Watch shows.
        Assert.Equal("B - - W", Controls(g));
        Assert.Equal("1/2", Menu.unlockAdText!.Text);
    }

    [Fact]
    public void WhileTheShopIsOpenThePreviewCameraIsTheOneDrawn_AndPlayFromTheShopStartsTheLevelInTheSelectedSkin()
    {
        // The shop is left closed at first so that the arena's camera can be noted for the later
        // comparisons.
        using var g = Open(s => s.SetInt("ownPlayer2", 1), Small(), open: false);
        var arena = g.World.Render.MainCamera;
        Assert.Same(g.Gameplay.mainCam, arena);
        Press(g, ShopScreen.ShopButton);
        var preview = g.World.Render.MainCamera!;
        Assert.NotSame(arena, preview);
        Assert.Equal(ShopPreview.CameraDepth, preview.Depth);
        // A loose bound: it only has to tell a camera at the preview stand from one elsewhere.
        Assert.True(System.Numerics.Vector3.Distance(preview.Transform.Position, ShopPreview.StandCenter) < 40f, "the preview camera is not at the stand");

        Press(g, ShopScreen.BackButton);
        Assert.Same(arena, g.World.Render.MainCamera);

        Press(g, ShopScreen.ShopButton);
        PressSkin(g, 2);
        Press(g, ShopScreen.SelectButton);
        // Play is pressed without going Back first, so it must itself restore the arena's camera
        // and dress the snake in skin 2.
        Press(g, ShopScreen.PlayButton);
        Assert.Equal("arena", g.Gameplay.phase);
        Assert.Same(arena, g.World.Render.MainCamera);
        Assert.Equal(2, g.Player.mainHeadTex);
    }

    [Fact]
    public void TheViewControlGlidesTheTurnedCameraBackToItsPresetView()
    {
        using var g = Open(table: Small());
        var orbit = Menu.orbitCam!;
        // Moves the camera off its preset so that the glide has a way to go.
        orbit.Distance = 30f;
        Press(g, ShopScreen.ViewButton);
        Assert.True(Menu.orbitView!.moving);
        // The glide has to be over within 1.3 seconds, with the distance equal to the preset to
        // one decimal place.
        g.Seconds(1.3);
        Assert.False(Menu.orbitView.moving);
        Assert.Equal(Menu.orbitView.CamDistance, orbit.Distance, 1);
    }

    /// <summary>
    /// Runs on the real table with 5000 coins, ample for skin 1 at 1000, and touches no pointer
    /// from start to end.
    /// </summary>
    [Fact]
    public void TheKeysReachEverySkinAndControl_TheRowScrollsToTheFocus_AndEscLeavesTheShop()
    {
        using var g = new GameHarness(prepareSave: s => s.SetInt("ownCoins", 5000));
        g.Step();
        g.Press("Right");
        Assert.Equal(ShopScreen.ShopButton, g.Focused());
        g.Press("Enter");
        Assert.True(Shown(g, ShopScreen.Panel));
        Assert.Equal(ShopScreen.SkinButton(0), g.Focused()); // on the skin worn

        var row = UIPath.Find(g.World, ShopScreen.Row)!.GetComponent<UIRect>()!.GetScreenRect();
        // Checks the left and right edges only, as the row scrolls sideways. The whole button must
        // lie inside, not just its centre.
        void InView(string? path)
        {
            var r = UIPath.Find(g.World, path!)!.GetComponent<UIRect>()!.GetScreenRect();
            Assert.True(r.X >= row.X && r.XMax <= row.XMax, $"{path} at {r} is outside the row {row}");
        }
        int skins = PlayerData.Default.playerProfile.Length;
        for (int i = 1; i < skins; i++)
        {
            g.Press("Right");
            Assert.Equal(ShopScreen.SkinButton(i), g.Focused());
            InView(g.Focused());
        }
        var seen = new HashSet<string>();
        // Six presses more than there are skins let the focus leave the row and pass the controls
        // around it.
        for (int i = 0; i < skins + 6; i++)
        {
            g.Press("Tab");
            seen.Add(g.Focused()!);
            if (g.Focused()!.StartsWith(ShopScreen.Row, StringComparison.Ordinal)) InView(g.Focused());
        }
        // The first set must be contained in the second, so the focus may visit other controls as
        // well.
        Assert.Superset(new HashSet<string>(Enumerable.Range(0, skins).Select(ShopScreen.SkinButton))
            { ShopScreen.BackButton, ShopScreen.FreeCoinsButton, ShopScreen.PlayButton, ShopScreen.ViewButton }, seen);

        // Ember by the keys: previewed, bought and selected.
        while (g.Focused() != ShopScreen.SkinButton(1)) g.Press("Tab");
        g.Press("Enter");
        Assert.True(Shown(g, ShopScreen.BuyButton));
        while (g.Focused() != ShopScreen.BuyButton) g.Press("ShiftTab");
        // The sale opens a popup, which has to be closed by Esc before the focus returns to the
        // shop.
        g.Press("Enter");
        Assert.Equal(1, MyPlayerPrefs.getOwnPlayer(1));
        g.Press("Esc"); // the NEW SKIN popup
        Assert.Equal(ShopScreen.SelectButton, g.Focused()); // in Buy's place
        g.Press("Enter");
        Assert.Equal(1, MyPlayerPrefs.getSelectedPlayer);

        g.Press("Esc");
        Assert.False(Shown(g, ShopScreen.Panel));
        Assert.Equal(ShopScreen.ShopButton, g.Focused());
        Assert.Equal(1, g.Player.mainHeadTex);
        Assert.Equal(0, UISystem.Of(g.World).PointerClicks);
    }

    /// <summary>
    /// The number is the index of the bad skin, or -1 for the case where the table is good and the
    /// saved selection is 40. The text is a part of the one error line expected.
    /// </summary>
    [Theory]
    [InlineData("negative price", 1, "negative price")]
    [InlineData("short button list", 16, "skin buttons")]
    [InlineData("selected outside the table", -1, "cannot preview the selected skin 40")]
    public void BadShopDataGivesOneErrorLineAndNothingIsShownOrBoughtForIt(string bad, int skin, string line)
    {
        // The second case adds one entry to the real table, which lands at index 16, one past the
        // last skin button.
        PlayerProfile[] table = bad switch
        {
            "negative price" => [Like(0), Like(1, coins: -5), Like(2, coins: 10)],
            "short button list" => [.. PlayerData.Default.playerProfile, Like(4, coins: 10)],
            _ => Small(),
        };
        using var g = Open(s => { if (skin < 0) s.SetInt("selectedPlayer", 40); }, table);
        var errors = Autoplay.Errors(g);
        var error = Assert.Single(errors);
        Assert.Contains(line, error, StringComparison.Ordinal);
        // Noted before the presses below, so that the last lines can show that nothing was
        // charged.
        var coins = MyPlayerPrefs.getCoins();

        if (skin >= 0)
        {
            Assert.False(UIPath.ClickButton(g.World, ShopScreen.SkinButton(skin)), "a button shows the bad skin");
            // A skin without a working button has no detail entry either, so nothing can be looked
            // up for it.
            Assert.Null(Menu.detail(skin));
            Assert.Equal(0, MyPlayerPrefs.getOwnPlayer(skin));
            PressSkin(g, skin - 1); // its neighbour works as ever
            Assert.Same(Skin(skin - 1), Previewed);
        }
        else
        {
            Assert.Same(Skin(0), Previewed);
            Assert.Equal("- - P -", Controls(g)); // the level can still be played
            // The saved index names no button, so none may wear the Selected look. Buttons past
            // the table are left out.
            Assert.All(Menu.playerButtons.Take(table.Length), b => Assert.NotEqual(ObjectLook.Selected, b.look));
            // Leaving hands the bad index on, which puts nothing on the preview.
            Press(g, ShopScreen.BackButton);
            // The first error came from opening the shop; handing the index on adds the second.
            Assert.Equal(2, Autoplay.Errors(g).Count);
            Assert.Same(Skin(0), Previewed);
        }
        Assert.Equal(coins, MyPlayerPrefs.getCoins());
        Assert.Empty(Sold(g, "bought"));
    }

    /// <summary>
    /// The owned skins are given as a comma-separated list; the empty string means that none is
    /// marked as owned.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,2")]
    public void TheSkinTheFourthLevelWinsIsNeverOneThePlayerOwns(string owned)
    {
        // An old save: the starting skin was never marked owned.
        using var g = new GameHarness(prepareSave: s =>
        {
            // A finished level adds 0.25, so 0.75 becomes 1 and this level's end wins a skin, as a
            // fourth level would from 0.
            s.SetFloat("carFillAmount", 0.75f);
            foreach (var i in owned.Split(',', StringSplitOptions.RemoveEmptyEntries)) s.SetInt("ownPlayer" + i, 1);
        });
        g.Play();
        Boards.Calm(g);
        var lc = Boards.OpenLevelComplete(g);
        g.Seconds(2);
        Assert.True(Shown(g, BoardScreens.TakeSkinButton), "no skin won");
        Assert.NotEqual(0, lc.unlockCarId);
        // The lowest skin not owned is won. With nothing marked it is 1, since the starting skin
        // counts as owned; with 1 and 2 owned it is 3.
        Assert.Equal(owned == "" ? 1 : 3, lc.unlockCarId);
    }
}
