using System.Numerics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace CoilRush.Desktop;

/// <summary>raylib's keyboard, mouse and first gamepad, as the input mapper reads them.</summary>
internal sealed class RaylibInput : IInputDevice
{
    // Keys pressed since the last poll, even if already released: raylib's key state misses a tap
    // whose press and release arrive in the same poll (scripted input, very fast typing).
    private readonly bool[] _tapped = new bool[512];

    /// <summary>Drains raylib's key queue; call once per poll, before the mapper reads anything.</summary>
    public void CollectTaps()
    {
        Array.Clear(_tapped);
        int k;
        while ((k = GetKeyPressed()) != 0)
            if ((uint)k < (uint)_tapped.Length) _tapped[k] = true;
    }

    public bool IsKeyDown(Rl.KeyboardKey key) => Raylib_cs.Raylib.IsKeyDown(key);
    public bool IsKeyPressed(Rl.KeyboardKey key) => Raylib_cs.Raylib.IsKeyPressed(key);
    public bool WasKeyTapped(Rl.KeyboardKey key) => (uint)key < (uint)_tapped.Length && _tapped[(int)key];

    public Vector2 MousePosition => GetMousePosition();
    public bool IsMouseLeftDown => IsMouseButtonDown(Rl.MouseButton.Left);
    public int ScreenWidth => GetScreenWidth();
    public int ScreenHeight => GetScreenHeight();

    public bool IsGamepadAvailable => Raylib_cs.Raylib.IsGamepadAvailable(0);
    public float GamepadAxis(Rl.GamepadAxis axis) => GetGamepadAxisMovement(0, axis);
    public bool IsGamepadButtonDown(Rl.GamepadButton button) => Raylib_cs.Raylib.IsGamepadButtonDown(0, button);
}
