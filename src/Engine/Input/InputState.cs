using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// The input of the current frame, written by the host before the frame runs. Pointer coordinates
/// are window pixels with the origin at the top left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly HashSet<GamepadButton> _padPressed = new();
    private readonly HashSet<GamepadButton> _padDown = new();

    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 GamepadLeftStick { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>Set by scripted runs (autopilot, tests): overrides the stick the player would move.</summary>
    public Vector2? ScriptedStick { get; set; }

    public bool IsDown(Key k) => _down.Contains(k);
    public bool WasPressed(Key k) => _pressed.Contains(k);
    public bool WasReleased(Key k) => _released.Contains(k);
    public bool WasPressed(GamepadButton b) => _padPressed.Contains(b);
    public bool IsDown(GamepadButton b) => _padDown.Contains(b);

    /// <summary>Some key or gamepad button went down this frame.</summary>
    public bool AnyKeyPressed => _pressed.Count > 0 || _padPressed.Count > 0;

    public void SetKey(Key k, bool down)
    {
        if (down) { if (_down.Add(k)) _pressed.Add(k); }
        else if (_down.Remove(k)) _released.Add(k);
    }

    public void PressKey(Key k) { SetKey(k, true); }

    public void SetGamepadButton(GamepadButton b, bool down)
    {
        if (down) { if (_padDown.Add(b)) _padPressed.Add(b); }
        else _padDown.Remove(b);
    }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !PointerDown) PointerPressed = true;
        if (!down && PointerDown) PointerReleased = true;
        PointerDown = down;
    }

    /// <summary>Keyboard direction (WASD / arrows) as a stick, -1..1 per axis, diagonals normalised.</summary>
    public Vector2 KeyboardStick()
    {
        float x = 0, y = 0;
        if (IsDown(Key.Right) || IsDown(Key.D)) x += 1;
        if (IsDown(Key.Left) || IsDown(Key.A)) x -= 1;
        if (IsDown(Key.Up) || IsDown(Key.W)) y += 1;
        if (IsDown(Key.Down) || IsDown(Key.S)) y -= 1;
        var v = new Vector2(x, y);
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _padPressed.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }
}
