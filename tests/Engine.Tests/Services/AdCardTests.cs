/*
 * Checks the card that an interstitial ad puts over the game: while it is up, game time is held
 * and touches and keys stop at the card. ShowInterstitial builds a world with a running level and
 * returns with the card showing. The tests then let 5.1 seconds pass before they use the close
 * control, and look at what the game gets back afterwards. Level counts scaled and real quarter
 * seconds, which shows which kind of time went on.
 */
using System.Collections;
using System.Numerics;

namespace CoilRush.Engine.Tests.Services;

public sealed class AdCardTests
{
    /// <summary>A level scene whose only object counts its scaled and real routine resumes into <see cref="Counts"/>.</summary>
    private sealed class Level
    {
        /// <summary>
        /// The counters belong to this object and not to the scene, so they run on across a reload,
        /// and Builds tells how often the scene was made.
        /// </summary>
        public int Scaled, Real, Builds;

        public void Register(World w) => w.Scenes.Register("Game", 1, _ =>
        {
            Builds++;
            var r = Recorder.Make(w, "clock", new List<string>());
            r.RecordTicks = false;
            r.StartHook = x =>
            {
                x.StartCoroutine(Every(new WaitForSeconds(0.25f), () => Scaled++));
                x.StartCoroutine(Every(new WaitForSecondsRealtime(0.25f), () => Real++));
            };
        });

        /// <summary>
        /// The same wait object is yielded each time round, so tick is called once per interval
        /// until the routine is stopped.
        /// </summary>
        private static IEnumerator Every(object wait, Action tick)
        {
            while (true) { yield return wait; tick(); }
        }
    }

    /// <summary>
    /// The level's clock already runs during the 1.1 seconds given to the ad load, so callers take
    /// their starting counts after this returns. They also own the returned world and must dispose
    /// it.
    /// </summary>
    private static AdWorld ShowInterstitial(Level level)
    {
        var w = new AdWorld().InitMax();
        level.Register(w.World);
        w.World.Scenes.LoadScene("Game");
        w.Max.LoadInterstitial(AdWorld.MaxUnit);
        w.Seconds(1.1);
        w.Max.ShowInterstitial(AdWorld.MaxUnit);
        return w;
    }

    [Fact]
    public void TheCard_HoldsGameTime_WhileRealTimeGoesOn_AndThePauseMenusScaleCannotEndIt()
    {
        var level = new Level();
        using var w = ShowInterstitial(level);
        var (time, scaled, real) = (w.World.Time, level.Scaled, level.Real);

        // The hold is kept apart from TimeScale: setting the scale back to 1 must not start game
        // time again while the card is up.
        w.World.TimeScale = 0f; // a pause menu opens and closes under the card
        w.Seconds(1);
        w.World.TimeScale = 1f;
        w.Seconds(2);

        Assert.True(w.World.IsTimeHeld);
        Assert.Equal(time, w.World.Time);
        Assert.Equal(scaled, level.Scaled);
        // One second and two more make three real seconds, or twelve quarter-second resumes,
        // wherever in its interval the clock stood at the start.
        Assert.Equal(real + 12, level.Real);

        w.Seconds(2.1);
        Assert.True(w.ClickClose());
        w.Seconds(0.5);
        Assert.False(w.World.IsTimeHeld);
        Assert.True(level.Scaled > scaled);
    }

    [Fact]
    public void TheCard_OutlivesASceneReloadStartedUnderIt_AndStillCloses()
    {
        var level = new Level();
        using var w = ShowInterstitial(level);
        w.Step();
        w.World.Scenes.LoadScene("Game"); // the payout reloads the level under the card
        var before = level.Scaled;
        w.Seconds(5.1);

        Assert.Equal(2, level.Builds);
        Assert.True(w.CardShown);
        Assert.True(w.World.IsTimeHeld);
        Assert.Equal(before, level.Scaled); // the new level has not run a scaled moment yet
        Assert.True(w.ClickClose());
        w.Seconds(0.3);
        // 0.3 seconds has room for one wait of 0.25 and not for two. It also shows that the old
        // level's clock is gone, as that would have ticked in this time too.
        Assert.Equal(before + 1, level.Scaled);
    }

    [Fact]
    public void TheCard_BlocksTouches_ToTheScreensUnderIt()
    {
        var level = new Level();
        using var w = ShowInterstitial(level);
        var clicks = new List<string>();
        var menu = Canvas.Create(w.World, "Menu", 10);
        UI.UiKit.Button(menu.Transform, "Play", 40, 40, 200, 80, clicks); // a corner the card's panel leaves free
        w.Step();

        // The point lies inside the Play button. The same tap is repeated after the card closes
        // and then does click, so the empty list here is the card's doing.
        UI.UiKit.Tap(w.World, new Vector2(100, 70));
        Assert.Empty(clicks);
        Assert.True(w.World.GetService<UIInputSystem>()!.PointerOverUI);

        w.Seconds(5.1);
        w.ClickClose();
        w.Step();
        UI.UiKit.Tap(w.World, new Vector2(100, 70));
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void TheCloseControl_IsAPlainButtonOnTheOverlay_AboveEveryScreen()
    {
        var level = new Level();
        using var w = ShowInterstitial(level);
        // A high sort order, to put a screen in the overlay's way. The last canvas in the list is
        // the one in front, and it must still be the overlay.
        Canvas.Create(w.World, "Popup", 5000);
        w.Seconds(5.1);

        var close = w.Services.CardCloseButton!;
        var canvases = w.World.GetService<UISystem>()!.Canvases;
        Assert.Equal(AdOverlay.CanvasName, canvases[^1].GameObject.Name);
        // The button lives in the persistent scene, which is how it can outlast a reload of the
        // level under it.
        Assert.Same(w.World.Scenes.Persistent, close.GameObject.Scene);
        // A tap on it closes the card, as the focus navigator's press would.
        var r = close.Rect.GetScreenRect();
        UI.UiKit.Tap(w.World, r.Center);
        Assert.False(w.CardShown);
    }

    [Fact]
    public void TheCard_IsTheFrontKeyLayer_NoPressGetsPastIt_AndEnterPressesItsCloseOnceItShows()
    {
        var level = new Level();
        using var w = ShowInterstitial(level);
        var clicks = new List<string>();
        var menu = Canvas.Create(w.World, "Menu", 10);
        var screen = UIRect.Create("Screen", menu.Transform).Stretch();
        var backs = 0;
        var panel = screen.GameObject.AddComponent<UIPanel>();
        panel.BackAction = () => backs++;
        panel.DefaultButton = UI.UiKit.Button(screen.Transform, "Play", 40, 40, 200, 80, clicks);
        var seen = new List<string>();
        // Stands for game code that polls input in its Update: any key or pad button it can see as
        // pressed ends up in seen.
        Recorder.Make(w.World, "probe", new List<string>()).UpdateHook = r =>
        {
            foreach (var k in Enum.GetValues<Key>()) if (r.World.Input.WasPressed(k)) seen.Add(k.ToString());
            foreach (var b in Enum.GetValues<GamepadButton>()) if (r.World.Input.WasPressed(b)) seen.Add(b.ToString());
        };
        w.Step();

        // Each press takes one frame, so all eight are over long before the close control is used,
        // and the card must still be up after them.
        foreach (var key in new[] { Key.Escape, Key.Enter, Key.Tab, Key.Space, Key.L }) Tap(w.World, key);
        foreach (var pad in new[] { GamepadButton.Start, GamepadButton.South, GamepadButton.East }) Pad(w.World, pad);
        Assert.Empty(seen); // the pause menu's Esc and Start among them
        Assert.Empty(clicks);
        Assert.Equal(0, backs);
        Assert.True(w.CardShown);

        w.Seconds(5.1);
        // Focus has moved to the close button without a key press, so a single Enter is enough to
        // close the card.
        Assert.Same(w.Services.CardCloseButton, UISystem.Of(w.World).Navigator.Focused);
        Tap(w.World, Key.Enter);
        Assert.False(w.CardShown);
        Assert.Empty(clicks); // that Enter was the card's
        Tap(w.World, Key.Escape);
        Assert.Equal(1, backs); // the screen has the keys again
    }

    /// <summary>
    /// The key is released only after the step, so it is down for exactly that frame's input. Each
    /// call moves the world on by one frame.
    /// </summary>
    private static void Tap(World w, Key key)
    {
        w.Input.SetKey(key, true);
        w.Step();
        w.Input.SetKey(key, false);
    }

    private static void Pad(World w, GamepadButton button)
    {
        w.Input.SetGamepadButton(button, true);
        w.Step();
        w.Input.SetGamepadButton(button, false);
    }
}
