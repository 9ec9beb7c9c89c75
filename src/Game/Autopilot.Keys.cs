using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Game;

/// <summary>The autopilot's keyboard: menus by focus and Enter, steering by the arrow keys.</summary>
public sealed partial class Autopilot
{
    /// <summary>Real seconds working towards one button before the keys pilot gives up on it.</summary>
    private const double StuckSeconds = 60.0;

    private Key _tapped;          // pressed last frame, let go this one
    private string? _target;      // the button it is working towards
    private int _arrows;          // arrow presses made towards it
    private bool _tabOnly;        // an arrow did not move the focus: Tab reaches every button
    private UIButton? _before;    // the focus when the last arrow was pressed
    private int _octant = -1;     // the steering direction held, 0 = right, counted anticlockwise
    private double _targetSince;  // real time the current target was chosen

    private void pressKeys(World world, GameplayManager gp)
    {
        var waited = trackPhase(world, gp);
        if (releaseTap(world)) return;
        pressByKeys(world, offerKeyTarget(world, gp, waited) ?? keyTarget(world, waited), waited, choice: true);
    }

    /// <summary>Lets go of the key pressed last frame; true when there was one (this frame is its release).</summary>
    private bool releaseTap(World world)
    {
        if (_tapped == Key.None) return false;
        world.Input.SetScriptedKey(_tapped, false);
        _tapped = Key.None;
        return true;
    }

    /// <summary>Moves the focus towards the target by arrows or Tab and presses Enter on it; <paramref name="choice"/>: it is the screen's own choice, not an ad card's close.</summary>
    private void pressByKeys(World world, string? target, double waited, bool choice)
    {
        var input = world.Input;
        if (target != _target)
        {
            _target = target;
            _arrows = 0;
            _tabs = 0;
            _targetSince = world.UnscaledTime;
            _tabOnly = false;
            _before = null;
        }
        if (target == null) return;
        // Counted from when the button was wanted: a level's boosts come up a minute into it.
        if (world.UnscaledTime - _targetSince > StuckSeconds)
        {
            world.Log.Error($"Autopilot (keys): cannot reach {target} on the {_phase} screen; stopping.");
            world.Quit();
            return;
        }

        var want = UIPath.Get<UIButton>(world, target);
        var focused = world.GetService<FocusNavigator>()?.Focused;
        if (want == null || focused == null) return; // still opening
        // In a level the focus shows, and Enter acts, only once Tab has moved it.
        if (focused == want && (_phase != "arena" || _tabs > 0))
        {
            tap(input, Key.Enter);
            if (isOfferTarget(target)) offerPressed(target);
            _target = null;
            if (!choice) return;
            // The won skin is taken, then used, before the collection; the menu's Play is pressed until the level starts.
            if (_phase == "levelComplete") noteCollect(world, target);
            else if (_phase != "menu") _acted = true;
            return;
        }
        if (_before == focused && _arrows > 0) _tabOnly = true;
        // The arrows steer in a level: only Tab reaches its buttons.
        if (_tabOnly || _arrows >= 3 || _phase == "arena")
        {
            tap(input, Key.Tab);
            _tabs++;
            return;
        }
        _before = focused;
        _arrows++;
        tap(input, arrowToward(focused, want));
    }

    private string? keyTarget(World world, double waited) => _phase switch
    {
        "menu" when waited >= 1.0 => shopTarget(world) ?? menuTarget(world),
        "revive" when waited >= 1.0 && !_acted => _reviveOffers == 1 ? BoardScreens.ReviveButton : BoardScreens.NoThanksButton,
        "result" when waited >= 1.0 && !_acted => BoardScreens.ContinueButton,
        // The skin progress takes 1.5 s to fill; a won skin is taken before collecting.
        "levelComplete" when waited >= 1.6 && !_acted => collectChoice(world),
        _ => null,
    };

    private void tap(InputState input, Key key)
    {
        input.SetScriptedKey(key, true);
        _tapped = key;
    }

    private static Key arrowToward(UIButton from, UIButton to)
    {
        var d = to.Rect.GetScreenRect().Center - from.Rect.GetScreenRect().Center;
        if (MathF.Abs(d.Y) >= MathF.Abs(d.X)) return d.Y > 0f ? Key.Down : Key.Up;
        return d.X > 0f ? Key.Right : Key.Left;
    }

    /// <summary>
    /// Holds the arrow keys of the eighth of the compass nearest the wanted direction (x right, z up
    /// the screen); a direction near the edge of the held eighth keeps it, so the keys do not flicker.
    /// </summary>
    private void holdSteering(World world, Vector3 want)
    {
        int octant = -1;
        if (want.LengthSquared() > 1e-6f)
        {
            float angle = MathF.Atan2(want.Z, want.X);
            const float eighth = MathF.PI / 4f;
            octant = ((int)MathF.Round(angle / eighth) % 8 + 8) % 8;
            if (_octant >= 0)
            {
                float off = MathF.Abs(MathF.IEEERemainder(angle - _octant * eighth, MathF.Tau));
                if (off <= eighth * 0.5f + 0.12f) octant = _octant;
            }
        }
        _octant = octant;
        var input = world.Input;
        input.SetScriptedKey(Key.Right, octant is 7 or 0 or 1);
        input.SetScriptedKey(Key.Up, octant is 1 or 2 or 3);
        input.SetScriptedKey(Key.Left, octant is 3 or 4 or 5);
        input.SetScriptedKey(Key.Down, octant is 5 or 6 or 7);
    }
}
