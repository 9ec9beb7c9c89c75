/*
 * Each Popup value names a pair of screens; Open brings a new harness to the state where the first
 * lies over the second, and DrawnTexts collects the text commands the UI then yields. The checks
 * look at these draw commands and not at active flags, so a back screen may stay active as long as
 * its text is not drawn. Texts are compared whole, so a changed caption in the game must be
 * changed in the rows too.
 */
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

/// <summary>
/// A popup in front hides the screen behind it: of what the window is given to draw, none of the
/// back screen's text is left, and the popup's own is there.
/// </summary>
public class PopupCoverTests
{
    public enum Popup
    {
        LeaderboardOverTheMenu,
        SettingsOverTheMenu,
        FreeCoinsOverTheMenu,
        UnlockOverTheMenu,
        PauseOverTheHud,
        SettingsOverThePause,
        PauseOverTheResultBoard,
        SkinWinOverLevelComplete,
        LoadingOverLevelComplete,
    }

    /// <summary>
    /// Expects a harness on which nothing has been played yet, as every case starts from the menu.
    /// The closing Step gives the UI a frame to settle before the texts are collected.
    /// </summary>
    private static void Open(GameHarness g, Popup popup)
    {
        var game = GameManager.instance!;
        switch (popup)
        {
            case Popup.LeaderboardOverTheMenu:
                g.Step();
                Assert.True(UIPath.ClickButton(g.World, BoardScreens.LeaderboardButton));
                break;
            case Popup.SettingsOverTheMenu:
                g.Step();
                Assert.True(UIPath.ClickButton(g.World, "UI/MainMenu/SettingsButton"));
                break;
            case Popup.FreeCoinsOverTheMenu:
                g.Step();
                game.showAdPanel();
                break;
            case Popup.UnlockOverTheMenu:
                g.Step();
                game.unlockItem(PlayerData.Default.playerProfile[1].playerSprite);
                break;
            // Settings over the pause is reached through the pause menu, so both values share the
            // path and only the second makes the extra click.
            case Popup.PauseOverTheHud or Popup.SettingsOverThePause:
                g.Play();
                g.Seconds(1);
                g.Tap(Key.Escape);
                if (popup == Popup.SettingsOverThePause) Assert.True(UIPath.ClickButton(g.World, "UI/PauseMenu/Settings"));
                break;
            case Popup.PauseOverTheResultBoard:
                g.Play();
                Boards.Decline(g);
                g.Tap(GamepadButton.Start); // Esc continues the board; Start pauses over it
                break;
            // Works only on a save whose carFillAmount is already 0.75: this level adds the last
            // quarter, 0.75 + 0.25 = 1, and the full bar opens the skin panel. On an empty save
            // the check below would fail.
            case Popup.SkinWinOverLevelComplete:
                g.Play();
                Boards.OpenLevelComplete(g);
                g.Seconds(1.5); // the fourth quarter fills the bar
                Assert.True(UIPath.IsShown(g.World, BoardScreens.CarWinPanel));
                break;
            case Popup.LoadingOverLevelComplete:
                g.Play();
                Boards.OpenLevelComplete(g);
                Assert.True(UIPath.ClickButton(g.World, BoardScreens.CollectButton));
                // The loading screen is up only for a while after Collect, so the test looks after
                // a few frames instead of letting seconds pass.
                g.Step(2);
                break;
        }
        g.Step();
    }

    private static List<string> DrawnTexts(GameHarness g)
    {
        var draws = new List<UIDrawCommand>();
        UIDrawList.Collect(g.World, draws);
        // Only text commands are kept, which is why Text can be taken as non-null.
        return draws.Where(d => d.Kind == UIDrawKind.Text).Select(d => d.Text!).ToList();
    }

    [Theory]
    // the popup → a text of the popup, a text of the screen behind it
    [InlineData(Popup.LeaderboardOverTheMenu, "LEADERBOARD", "COIL RUSH")]
    [InlineData(Popup.SettingsOverTheMenu, "BACK", "COIL RUSH")]
    [InlineData(Popup.FreeCoinsOverTheMenu, "FREE COINS", "RANKING")]
    [InlineData(Popup.UnlockOverTheMenu, "NICE", "PLAY")]
    [InlineData(Popup.PauseOverTheHud, "PAUSED", "Drag, WASD or arrows to steer   ·   Esc pauses")]
    [InlineData(Popup.SettingsOverThePause, "BACK", "PAUSED")]
    [InlineData(Popup.PauseOverTheResultBoard, "PAUSED", "RESULT")]
    [InlineData(Popup.SkinWinOverLevelComplete, "NEW SKIN!", "LEVEL OVER")]
    [InlineData(Popup.LoadingOverLevelComplete, "Loading…", "LEVEL OVER")]
    public void APopupInFrontHidesTheTextOfTheScreenBehindIt(Popup popup, string front, string behind)
    {
        // Only the skin panel needs a prepared save; the other rows start from the harness's
        // default.
        using var g = new GameHarness(prepareSave: popup == Popup.SkinWinOverLevelComplete ? s => s.SetFloat("carFillAmount", 0.75f) : null);
        Open(g, popup);
        var texts = DrawnTexts(g);
        Assert.Contains(front, texts);
        Assert.DoesNotContain(behind, texts);
    }

    [Fact]
    public void ClosingThePopupBringsTheScreenBehindBack()
    {
        using var g = new GameHarness();
        Open(g, Popup.SettingsOverThePause);
        Assert.True(UIPath.ClickButton(g.World, "UI/SettingsPanel/Close"));
        g.Step();
        var texts = DrawnTexts(g);
        Assert.Contains("PAUSED", texts);
        // Three screens are stacked here. Closing the settings uncovers just the next one, so the
        // HUD's hint must stay hidden until the pause menu closes as well.
        Assert.DoesNotContain("Drag, WASD or arrows to steer   ·   Esc pauses", texts);
        g.Tap(Key.Escape);
        Assert.Contains("Drag, WASD or arrows to steer   ·   Esc pauses", DrawnTexts(g));
    }
}
