using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

public class FirstRunHintTests
{
    private const string Hint = "UI/HUD/FirstRunHint/Body";

    /// <summary>The hint's middle in window pixels (the harness's window is the reference 1280 x 720).</summary>
    private static readonly Vector2 OverTheHint = new(640, 360 + 200);

    private static bool Shown(GameHarness g) => UIPath.IsShown(g.World, Hint);

    private static float Alpha(GameHarness g) => UIPath.Get<CanvasGroup>(g.World, Hint)!.Alpha;

    [Fact]
    public void AFreshSaveSeesTheHintOnlyOnceItsFirstPlayStartsAndTheSaveRemembersIt()
    {
        using var g = new GameHarness(quiet: true);
        g.Seconds(2); // the menu
        Assert.False(Shown(g));
        Assert.False(MyPlayerPrefs.HasKey(FirstRunHint.SeenKey));

        g.Tap(Key.Enter); // the key that starts the level does not count as a key for the hint
        g.Seconds(1);
        Assert.Equal("arena", g.Gameplay.phase);
        Assert.True(Shown(g));
        Assert.Equal(1f, Alpha(g));
        Assert.Equal("Eat feed to level up · Cut snakes with a lower level · Avoid higher ones", g.Label(Hint + "/Back/Text").Text);
        Assert.Equal(1, MyPlayerPrefs.GetInt(FirstRunHint.SeenKey));
    }

    [Theory]
    [InlineData(false)] // it sees the hint's seconds out
    [InlineData(true)] // a key ends them
    public void TheHintFadesAfterSixSecondsOrAtAKey(bool key)
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Seconds(key ? 1 : 5.5);
        Assert.True(Shown(g));
        Assert.Equal(1f, Alpha(g));
        if (key) g.Tap(Key.W);
        else g.Seconds(0.6);
        g.Seconds(0.2);
        Assert.True(Shown(g));
        Assert.InRange(Alpha(g), 0.1f, 0.9f); // on its way out, not cut
        g.Seconds(0.5);
        Assert.False(Shown(g));
    }

    [Fact]
    public void AGamepadButtonClearsItToo()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Step();
        g.World.Input.SetGamepadButton(GamepadButton.South, true);
        g.Step();
        g.World.Input.SetGamepadButton(GamepadButton.South, false);
        g.Seconds(0.6);
        Assert.False(Shown(g));
    }

    public enum Before { SawItThisRun, SavedAsSeen }

    [Theory]
    [InlineData(Before.SawItThisRun)] // the next level, after the scene's reload
    [InlineData(Before.SavedAsSeen)] // a later run of a save that saw it
    public void ASaveThatSawTheHintNeverShowsItAgain(Before before)
    {
        using var g = new GameHarness(quiet: true, prepareSave: before == Before.SavedAsSeen ? s => s.SetInt(FirstRunHint.SeenKey, 1) : null);
        if (before == Before.SawItThisRun)
        {
            g.Play();
            g.Step();
            Assert.True(Shown(g));
            g.Tap(Key.Escape);
            Assert.True(UIPath.ClickButton(g.World, "UI/PauseMenu/QuitToMenu"));
            g.Step();
            Assert.Equal("menu", g.Gameplay.phase);
            g.Quiet();
        }
        g.Play();
        g.Seconds(0.5);
        Assert.Equal("arena", g.Gameplay.phase);
        Assert.False(Shown(g));
    }

    [Fact]
    public void TheHintCatchesNoPointerAndTheLevelRunsUnderIt()
    {
        using var g = new GameHarness(quiet: true);
        g.Play();
        g.Step();
        Assert.True(Shown(g));
        var ui = UISystem.Of(g.World).Input;
        var hit = ui.Raycast(OverTheHint);
        Assert.NotNull(hit);
        Assert.NotNull(hit.GetComponent<Joystick>()); // the play field under it takes the press

        var stick = g.Gameplay.joystick!;
        g.World.Input.SetPointer(OverTheHint, true);
        g.Step();
        g.World.Input.SetPointer(OverTheHint + new Vector2(80, 0), true);
        g.Step();
        Assert.True(stick.IsHeld);
        Assert.True(stick.Direction.X > 0.5f);

        var time = g.Label("UI/HUD/TimeText").Text;
        var at = g.Player.Transform.Position;
        g.Seconds(2);
        Assert.True(Shown(g)); // a drag is no key
        Assert.NotEqual(time, g.Label("UI/HUD/TimeText").Text);
        Assert.NotEqual(at, g.Player.Transform.Position);
    }
}
