using System.Numerics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace CoilRush.Desktop;

/// <summary>raylib's keyboard, mouse and first gamepad, as the input mapper reads them.</summary>
internal sealed class RaylibInput : IInputDevice
{
    private const int F12 = (int)Rl.KeyboardKey.F12;
    // raylib's automation event that sets a key down.
    private const uint KeyDownEvent = 2;

    // Keys pressed since the last poll, even if already released: raylib's key state misses a tap
    // whose press and release arrive in the same poll (scripted input, very fast typing).
    private readonly bool[] _tapped = new bool[512];
    private bool _f12Down;

    /// <summary>Drains raylib's key queue; call once per poll, before the mapper reads anything.</summary>
    public void CollectTaps()
    {
        Array.Clear(_tapped);
        int k;
        while ((k = GetKeyPressed()) != 0)
            if ((uint)k < (uint)_tapped.Length) _tapped[k] = true;
        // raylib's own F12 state is held down (see HideF12FromRaylib): a press is in the queue, a release shows as up.
        if (_tapped[F12]) _f12Down = Raylib_cs.Raylib.IsKeyDown(Rl.KeyboardKey.F12);
        else if (!Raylib_cs.Raylib.IsKeyDown(Rl.KeyboardKey.F12)) _f12Down = false;
    }

    /// <summary>
    /// Call just before a drawn frame ends. raylib takes a screenshot of its own (with Ctrl, starts a GIF)
    /// when a frame ends on F12's press edge, into the working folder, whatever the game does with F12.
    /// Marking F12 down in raylib's state leaves it no edge to see; the game's own F12 reads the queue.
    /// </summary>
    public static unsafe void HideF12FromRaylib()
    {
        var down = new Rl.AutomationEvent { Type = KeyDownEvent };
        down.Params[0] = F12;
        PlayAutomationEvent(down);
    }

    public bool IsKeyDown(Rl.KeyboardKey key) => key == Rl.KeyboardKey.F12 ? _f12Down : Raylib_cs.Raylib.IsKeyDown(key);
    public bool IsKeyPressed(Rl.KeyboardKey key) => key == Rl.KeyboardKey.F12 ? _tapped[F12] && _f12Down : Raylib_cs.Raylib.IsKeyPressed(key);
    public bool WasKeyTapped(Rl.KeyboardKey key) => (uint)key < (uint)_tapped.Length && _tapped[(int)key];

    public Vector2 MousePosition => GetMousePosition();
    public bool IsMouseLeftDown => IsMouseButtonDown(Rl.MouseButton.Left);
    public Vector2 MouseWheel => GetMouseWheelMoveV();
    public int ScreenWidth => GetScreenWidth();
    public int ScreenHeight => GetScreenHeight();

    public bool IsGamepadAvailable => Raylib_cs.Raylib.IsGamepadAvailable(0);
    public float GamepadAxis(Rl.GamepadAxis axis) => GetGamepadAxisMovement(0, axis);
    public bool IsGamepadButtonDown(Rl.GamepadButton button) => Raylib_cs.Raylib.IsGamepadButtonDown(0, button);
}
