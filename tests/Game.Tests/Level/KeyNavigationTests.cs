/*
 * Plays the menu, the popups and the boards with keys and pad buttons alone. Open brings a new
 * game to a named screen, Press sends a comma-separated list of keys, Settle lets the result
 * arrive, and Shows turns a state word into conditions on phase, panels, coins and time scale. The
 * theories are tables of such words, so a new screen needs a case in Open and a new result an arm
 * in Shows; both throw on a word they do not know. The facts at the end follow longer paths, where
 * focus must survive a change of screen.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

/// <summary>Every screen of the scene played with the keyboard and the gamepad only.</summary>
public class KeyNavigationTests
{
    /// <summary>
    /// Read anew on each use, because leaving a level reloads the scene and a stored manager would
    /// be the old one.
    /// </summary>
    private static GameplayManager Gp => GameplayManager.instance!;

    private const string Play = BoardScreens.PlayButton;
    private const string Ranking = BoardScreens.LeaderboardButton;
    private const string Shop = ShopScreen.ShopButton;
    private const string MenuSettings = "UI/MainMenu/SettingsButton";
    private const string Up5 = "Up,Up,Up,Up,Up"; // past FREE COINS and the three upgrades
    private const string Claim = BoardScreens.LeaderBoard + "/Body/RewardButton";
    private const string RankingClose = BoardScreens.LeaderBoard + "/Body/Close";
    private const string Settings = "UI/SettingsPanel";
    private const string Pause = "UI/PauseMenu";
    /// <summary>
    /// Lies in the part of the win panel that appears after the skin is taken, so it can be reached
    /// only from "skin unlocked".
    /// </summary>
    private const string SkinLater = BoardScreens.CarWinPanel + "/UnlockBody/Later";
    private const string Unlock = "UI/UnlockItemPanel";

    /// <summary>
    /// Returns a running harness that the caller must dispose. The steps at the end of a case
    /// matter: the panel has to be up and have its focus before the first key is sent. Screens are
    /// reached by ClickButton or direct calls, so that a fault in the keys shows up in the test and
    /// not in the setup.
    /// </summary>
    private static GameHarness Open(string screen)
    {
        // A skin screen wins skin 1, so using it changes the selected skin 0.
        var g = new GameHarness(prepareSave: screen.StartsWith("skin", StringComparison.Ordinal) ? WinsSkin1 : null);
        switch (screen)
        {
            case "menu":
                g.Step();
                break;
            case "ranking":
                g.Step();
                Assert.True(UIPath.ClickButton(g.World, Ranking));
                g.Step();
                break;
            case "settings":
                g.Step();
                Assert.True(UIPath.ClickButton(g.World, MenuSettings));
                g.Step();
                break;
            case "pause":
            case "pause settings":
                g.Play();
                g.Seconds(0.5);
                g.Tap(Key.Escape);
                // The settings are opened from within the pause menu, so that closing them can be
                // seen to lead back there and not to the menu.
                if (screen == "pause settings") Assert.True(UIPath.ClickButton(g.World, Pause + "/Settings"));
                g.Step();
                break;
            case "revive":
                g.Play();
                // Calms the arena before time passes, so that the snake dies when the test says so
                // and not earlier.
                Boards.Calm(g);
                g.Seconds(0.5);
                Boards.Die(g);
                break;
            case "result":
                g.Play();
                Boards.Calm(g);
                // No Die comes first: Decline takes the snake from play to the result board by
                // itself.
                Boards.Decline(g);
                break;
            case "level complete":
                g.Play();
                Boards.Calm(g);
                Boards.OpenLevelComplete(g);
                break;
            case "skin":
            case "skin unlocked":
                g.Play();
                Boards.Calm(g);
                Boards.OpenLevelComplete(g);
                g.Seconds(2); // the bar fills, the win panel grows in
                // Guards the setup: without a won skin the later key presses would fail for an
                // unrelated reason.
                Assert.True(UIPath.IsShown(g.World, BoardScreens.TakeSkinButton), "no skin won");
                if (screen == "skin unlocked") Assert.True(UIPath.ClickButton(g.World, BoardScreens.TakeSkinButton));
                g.Step();
                break;
            case "unlock":
                g.Step();
                // The null stands for no particular item; only the panel and its close button
                // matter here.
                GameManager.instance!.unlockItem(null);
                // The popup opens gradually, so its buttons are given time to become usable; the
                // two ad panels wait for the same reason.
                g.Seconds(0.6);
                break;
            case "free coins":
                g.Step();
                GameManager.instance!.showAdPanel();
                g.Seconds(0.5);
                break;
            case "skip level":
                g.Step();
                GameManager.instance!.showSkipLevelAdPanel();
                g.Seconds(0.5);
                break;
            case "loading":
                g.Play();
                // The reward does nothing, as only the loading panel shown during the wait is of
                // interest.
                GameManager.instance!.ShowRewardedAd(static () => { });
                g.Step(2);
                Assert.True(UIPath.IsShown(g.World, "UI/WatchAdLoadingPanel"));
                break;
            // A misspelt screen in a table fails at once instead of testing whatever is in front.
            default: throw new ArgumentException(screen);
        }
        return g;
    }

    /// <summary>
    /// Used as the save to start from: the first skin is owned and the bar stands at three
    /// quarters, so the one level completed in Open fills it and wins skin 1.
    /// </summary>
    internal static void WinsSkin1(KeyValueStore s)
    {
        s.SetInt("ownPlayer0", 1);
        s.SetFloat("carFillAmount", 0.75f);
    }

    /// <summary>Where the game is, in the words of the tables below.</summary>
    private static bool Shows(GameHarness g, string state) => state switch
    {
        "menu" => Gp.phase == "menu" && UIPath.IsShown(g.World, "UI/MainMenu") && !UIPath.IsShown(g.World, BoardScreens.LeaderBoard) && !UIPath.IsShown(g.World, Settings)
            && !UIPath.IsShown(g.World, ShopScreen.Panel),
        "shop" => UIPath.IsShown(g.World, ShopScreen.Panel),
        "ranking" => UIPath.IsShown(g.World, BoardScreens.LeaderBoard),
        "wheel" => MiniGameController.ins != null && g.World.TimeScale == 0f,
        "settings" => UIPath.IsShown(g.World, Settings),
        "pause" => UIPath.IsShown(g.World, Pause) && !UIPath.IsShown(g.World, Settings) && g.World.TimeScale == 0f,
        "arena" => Gp.phase == "arena" && !UIPath.IsShown(g.World, "UI/MainMenu") && !UIPath.IsShown(g.World, Pause) && g.World.TimeScale == 1f,
        "revived" => Gp.phase == "arena" && UIPath.IsShown(g.World, "UI/HUD") && !UIPath.IsShown(g.World, BoardScreens.RevivePanel),
        "result" => Gp.phase == "result" && UIPath.IsShown(g.World, BoardScreens.ResultBoard),
        "level complete" => Gp.phase == "levelComplete" && UIPath.IsShown(g.World, BoardScreens.LevelComplete),
        "claimed 520" => MyPlayerPrefs.getCoins() == 2000 + LeaderBoardManager.RewardBonus,
        "music off" => MyPlayerPrefs.getMusic == 0 && UIPath.IsShown(g.World, Settings + "/MUSICOff"),
        "paid 1000" => MyPlayerPrefs.getCoins() == 3000,
        "paid multiplied" => MyPlayerPrefs.getCoins() >= 4000,
        "skin unlocked" => UIPath.IsShown(g.World, BoardScreens.UseSkinButton),
        "skin used" => !UIPath.IsShown(g.World, BoardScreens.CarWinPanel) && MyPlayerPrefs.getSelectedPlayer == 1,
        "skin kept" => !UIPath.IsShown(g.World, BoardScreens.CarWinPanel) && MyPlayerPrefs.getSelectedPlayer == 0,
        "unlock closed" => !UIPath.IsShown(g.World, Unlock),
        "coins panel open" => UIPath.IsShown(g.World, "UI/AdPanel") && GameManager.instance!.adPanelParent!.Interactable,
        "speed bought" => MyPlayerPrefs.getCoins() == 1200 && MyPlayerPrefs.playerStartSpeedCashLevel == 2,
        "coins panel closing" => !GameManager.instance!.adPanelParent!.Interactable,
        "skip panel closing" => !GameManager.instance!.skipAdPanelParent!.Interactable,
        "loading" => UIPath.IsShown(g.World, "UI/WatchAdLoadingPanel") && g.World.TimeScale == 1f,
        _ => throw new ArgumentException(state),
    };

    /// <summary>A payout lands half a second after the press; anything else within a few frames (a scene reload the next).</summary>
    private static void Settle(GameHarness g, string after)
    {
        // Chosen by the first letters of the state word, so a new payout state must begin with
        // "paid" or its coins are read too early.
        if (after.StartsWith("paid", StringComparison.Ordinal)) g.Seconds(0.7);
        else g.Step(3);
    }

    /// <summary>
    /// An empty key list checks the focus a screen opens with. The coin states count from a
    /// starting 2000: the speed upgrade costs 800 and leaves 1200, the ranking reward makes 2520
    /// and the plain collection 3000.
    /// </summary>
    [Theory]
    // screen, keys before the press, the button they focus, what pressing it leads to
    [InlineData("menu", "", Play, "arena")]
    [InlineData("menu", "Up", MenuOffers.FreeCoinsButton, "coins panel open")]
    [InlineData("menu", "Up,Up", MenuOffers.SpeedButton, "speed bought")]
    [InlineData("menu", "Right", Shop, "shop")]
    [InlineData("menu", "Right,Up", Hud.LuckyWheelButton, "wheel")]
    [InlineData("menu", "Right,Up,Up", MenuOffers.CoinOfferButton, "loading")]
    [InlineData("menu", Up5, Ranking, "ranking")]
    [InlineData("menu", Up5 + ",Up", MenuSettings, "settings")]
    [InlineData("menu", "Tab", MenuSettings, "settings")]         // from the last in reading order back to the first
    [InlineData("menu", "ShiftTab", MenuOffers.FreeCoinsButton, "coins panel open")]
    [InlineData("menu", "Up,Down", Play, "arena")]
    [InlineData("ranking", "", Claim, "claimed 520")]
    [InlineData("ranking", "Right", RankingClose, "menu")]
    [InlineData("settings", "", Settings + "/MUSICOn", "music off")]
    [InlineData("settings", "Down,Down,Down,Down", Settings + "/Close", "menu")]
    [InlineData("pause", "", Pause + "/Resume", "arena")]
    [InlineData("pause", "Down", Pause + "/Settings", "settings")]
    [InlineData("pause", "Tab,Tab", Pause + "/QuitToMenu", "menu")]
    [InlineData("pause settings", "Down,Down,Down,Down", Settings + "/Close", "pause")]
    [InlineData("revive", "", BoardScreens.ReviveButton, "revived")]
    [InlineData("revive", "Down", BoardScreens.NoThanksButton, "result")]
    [InlineData("result", "", BoardScreens.ContinueButton, "level complete")]
    [InlineData("level complete", "", BoardScreens.MultiplyButton, "paid multiplied")]
    [InlineData("level complete", "Down", BoardScreens.CollectButton, "paid 1000")]
    [InlineData("skin", "", BoardScreens.VideoSkinButton, "skin unlocked")]
    [InlineData("skin", "Down", BoardScreens.TakeSkinButton, "skin unlocked")]
    [InlineData("skin unlocked", "", BoardScreens.UseSkinButton, "skin used")]
    [InlineData("skin unlocked", "Down", SkinLater, "skin kept")]
    [InlineData("unlock", "", Unlock + "/Body/Close", "unlock closed")]
    [InlineData("free coins", "", "UI/AdPanel/Body/Watch", "loading")]
    [InlineData("free coins", "Right", "UI/AdPanel/Body/Close", "coins panel closing")]
    [InlineData("skip level", "Right", "UI/SkipAdPanel/Body/Close", "skip panel closing")]
    public void KeysMoveTheFocusOnEveryScreen_AndEnterPressesIt(string screen, string keys, string focused, string after)
    {
        using var g = Open(screen);
        g.Press(keys);
        // Checked before Enter, so a failure tells a wrong focus from a button that does the wrong
        // thing.
        Assert.Equal(focused, g.Focused());
        // Taken after Open, which may have clicked its way to the screen; only clicks added by
        // Enter would change the count.
        var pointerClicks = UISystem.Of(g.World).PointerClicks;
        g.Press("Enter");
        Settle(g, after);
        // Evaluated once, after Settle; the state is not waited for.
        Assert.True(Shows(g, after), $"Enter on {focused} did not lead to {after}");
        Assert.Equal(pointerClicks, UISystem.Of(g.World).PointerClicks);
        Assert.False(g.World.QuitRequested);
    }

    [Theory]
    [InlineData("menu", "PadSouth", "arena")]
    [InlineData("menu", "PadDpadUp,PadSouth", "coins panel open")]
    [InlineData("menu", "Space", "arena")]
    [InlineData("ranking", "PadEast", "menu")]
    [InlineData("ranking", "PadBack", "menu")]
    [InlineData("pause", "PadDpadDown,PadDpadDown,PadSouth", "menu")]
    [InlineData("revive", "PadDpadDown,PadSouth", "result")]
    [InlineData("result", "PadSouth", "level complete")]
    public void TheGamepadAndSpaceWorkTheScreensToo(string screen, string keys, string after)
    {
        using var g = Open(screen);
        g.Press(keys);
        // Pad presses are given a fixed short time instead of Settle, since none of these rows
        // leads to a payout.
        g.Seconds(0.2);
        Assert.True(Shows(g, after), $"{keys} on the {screen} screen did not lead to {after}");
    }

    /// <summary>
    /// Most rows end as if the popup's modest choice had been pressed: declining the revival,
    /// collecting 1000 without the multiplier, keeping the old skin. The loading row must stay as
    /// it is, with the time scale still at 1.
    /// </summary>
    [Theory]
    // Esc closes the popup in front, whatever it is, and never quits the game.
    [InlineData("ranking", "menu")]
    [InlineData("settings", "menu")]
    [InlineData("pause", "arena")]
    [InlineData("pause settings", "pause")]
    [InlineData("revive", "result")]                // declined
    [InlineData("result", "level complete")]
    [InlineData("level complete", "paid 1000")]     // the plain collection
    [InlineData("skin", "skin unlocked")]           // taken free
    [InlineData("skin unlocked", "skin kept")]      // later
    [InlineData("unlock", "unlock closed")]
    [InlineData("free coins", "coins panel closing")]
    [InlineData("skip level", "skip panel closing")]
    [InlineData("loading", "loading")]              // waits for the video: no pause behind it
    public void EscClosesThePopupInFront_AndNeverQuits(string screen, string after)
    {
        using var g = Open(screen);
        g.Press("Esc");
        Settle(g, after);
        Assert.True(Shows(g, after), $"Esc on the {screen} screen did not lead to {after}");
        // Matters most for the popups over the menu, where the same key would quit if it passed
        // through to the screen behind.
        Assert.False(g.World.QuitRequested);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("PadSouth")]
    public void PlayKeysWithTheRankingOpen_PressTheRankingsButton_NeverStartTheLevelBehindIt(string key)
    {
        using var g = Open("ranking");
        g.Press("Right"); // CLOSE: pressing it leaves the ranking, and the level still waits
        g.Press(key);
        // A full second, so that a level started behind the ranking would have left the "menu"
        // phase by now.
        g.Seconds(1);
        Assert.Equal("menu", Gp.phase);
        // Checked besides the phase, so that a start already under way is noticed too.
        Assert.False(GameManager.instance!.isGameStarted);
        Assert.True(Shows(g, "menu"));
        g.Press(key);       // the menu in front now: its PLAY has the focus
        g.Step();
        Assert.Equal("arena", Gp.phase);
    }

    [Fact]
    public void EscWithTheRankingOpenClosesIt_ThenEscQuitsFromTheMenu()
    {
        using var g = Open("menu");
        // Five times Up reaches RANKING from PLAY, and Enter opens it, so the focus has a place to
        // return to.
        g.Press(Up5 + ",Enter");
        Assert.True(Shows(g, "ranking"));
        g.Press("Esc");
        Assert.False(g.World.QuitRequested);
        Assert.True(Shows(g, "menu"));
        Assert.Equal(Ranking, g.Focused()); // back where it was opened from
        // No popup is left, so this second Esc belongs to the menu itself and asks to quit.
        g.Press("Esc");
        Assert.True(g.World.QuitRequested);
    }

    [Fact]
    public void ALevelIsPlayedAndCollectedWithTheKeysAlone_NoPointerClickAtAll()
    {
        using var g = new GameHarness();
        g.Step();
        g.Press("Enter");
        Assert.Equal("arena", Gp.phase);
        // From here on the arena is calm, so the two deaths below are the only ones.
        Boards.Calm(g);
        g.Seconds(0.5);

        // Arrows steer in the level even though they moved the focus a moment ago.
        var from = g.Player.Transform.Position;
        // Held down over 30 steps, as steering reads a key that stays down where moving the focus
        // needs just one press.
        g.World.Input.SetKey(Key.Right, true);
        g.Step(30);
        g.World.Input.SetKey(Key.Right, false);
        Assert.True(g.Player.Transform.Position.X - from.X > 5f, "the arrow did not steer");

        Boards.Die(g);
        Assert.Equal(BoardScreens.ReviveButton, g.Focused());
        g.Press("Enter");
        g.Step(3);
        Assert.True(Shows(g, "revived"), "not revived");
        // Lets the revived snake play on for a moment before it dies again, so that the second
        // offer is a new one.
        g.Seconds(1);
        Boards.Die(g);
        // Down moves from the revive button to the refusal, which this time leads to the result
        // board.
        g.Press("Down,Enter");
        Assert.True(Shows(g, "result"), "the offer was not declined");
        Assert.Equal(BoardScreens.ContinueButton, g.Focused());
        g.Press("Enter");
        Assert.True(Shows(g, "level complete"), "the result board was not continued");
        g.Press("Down,Enter");
        // Covers the payout and the reload of the scene that follows it.
        g.Seconds(1.7);
        Assert.True(Shows(g, "menu"), "not back in the menu");
        // The starting 2000 plus the plain 1000, so the multiplier beside it was not taken.
        Assert.Equal(3000, MyPlayerPrefs.getCoins());
        Assert.Equal(Play, g.Focused());
        // Counted over the whole run, which is possible because this test never uses ClickButton
        // or Play.
        Assert.Equal(0, UISystem.Of(g.World).PointerClicks);
    }

    [Fact]
    public void TheRingShowsOnTheMenuOnceAKeyIsUsed_AndTheMouseHidesIt()
    {
        using var g = Open("menu");
        // The menu has a focused button from the start, but its ring stays hidden until a key is
        // used.
        Assert.False(g.Navigator().FocusVisible);
        // Up leads to FREE COINS and Left from there to RANKING, whose frame is compared below.
        g.Press("Up,Left");
        Assert.True(g.Navigator().FocusVisible);
        var draws = new List<UIDrawCommand>();
        UIDrawList.Collect(g.World, draws);
        // Single demands exactly one ring among the draw commands, so a second one left on the old
        // button fails.
        var ring = Assert.Single(draws, c => c.Kind == UIDrawKind.FocusRing);
        var button = UIPath.Get<UIButton>(g.World, Ranking)!.Rect.GetScreenRect();
        // Rect holds x in X and the width in Z; the ring must reach beyond the button on both the
        // left and the right.
        Assert.True(ring.Rect.X < button.X && ring.Rect.X + ring.Rect.Z > button.XMax, "the ring is not round RANKING");

        // The pointer only moves, with its button up: movement is enough to hide the ring.
        g.World.Input.SetPointer(new System.Numerics.Vector2(600, 300), false);
        g.Step();
        Assert.False(g.Navigator().FocusVisible);
    }

    [Fact]
    public void InTheLevel_TheHudLeavesArrowsAndSpaceToTheGame_AndEscPausesWithTheFocusShown()
    {
        using var g = new GameHarness();
        g.Play(); // by the pointer: no key used yet
        g.Seconds(0.5);
        // Steering marks the screen in front as one that leaves the direction keys to the game.
        Assert.True(g.Navigator().Front!.Steering);
        g.Press("Esc");
        Assert.True(Shows(g, "pause"));
        // Esc counts as a key, so the menu it opens shows its focus at once, although the level
        // was started with the pointer.
        Assert.True(g.Navigator().FocusVisible, "the pause menu opened by Esc does not show its focus");
        Assert.Equal(Pause + "/Resume", g.Focused());
        g.Press("PadEast");
        Assert.True(Shows(g, "arena"));

        // If the HUD took these keys, the focus would show or Space would press one of its
        // buttons. The ring seen in the pause menu must also be gone again.
        g.Press("Up,Down,Space");
        Assert.True(Shows(g, "arena"));
        Assert.False(g.Navigator().FocusVisible);
    }
}
