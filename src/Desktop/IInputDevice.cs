using System.Numerics;
using Rl = Raylib_cs;

namespace CoilRush.Desktop;

/// <summary>
/// What the keyboard, mouse and first gamepad report at one poll. The window reads raylib
/// (<see cref="RaylibInput"/>); tests fill one in by hand, so the mapping runs without a window.
/// </summary>
internal interface IInputDevice
{
    bool IsKeyDown(Rl.KeyboardKey key);
    /// <summary>raylib's own press edge for this poll.</summary>
    bool IsKeyPressed(Rl.KeyboardKey key);
    /// <summary>The key went down since the last poll, even if it is already up again.</summary>
    bool WasKeyTapped(Rl.KeyboardKey key);

    /// <summary>In screen units, which differ from render pixels on HiDPI screens.</summary>
    Vector2 MousePosition { get; }
    bool IsMouseLeftDown { get; }
    /// <summary>The wheel's movement in this poll, in notches (y &gt; 0 away from the user).</summary>
    Vector2 MouseWheel { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    bool IsGamepadAvailable { get; }
    /// <summary>-1..1 as the pad reports it: a stick's y grows downwards.</summary>
    float GamepadAxis(Rl.GamepadAxis axis);
    bool IsGamepadButtonDown(Rl.GamepadButton button);
}
