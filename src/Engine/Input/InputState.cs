using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// The input of the current frame, written by the host before the frame runs. Pointer coordinates
/// are window pixels with the origin at the top left. Keys come from the device (<see cref="SetKey"/>)
/// and from scripted runs (<see cref="SetScriptedKey"/>); a key is down while either holds it, so the
/// host writing the device's state each poll does not undo what a script holds.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _scripted = new();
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

    /// <summary>
    /// The mouse wheel this frame, in notches: y &gt; 0 rolled away from the user, x &gt; 0 tilted
    /// right. Zero again after the frame.
    /// </summary>
    public Vector2 Wheel { get; private set; }

    /// <summary>Set by scripted runs (autopilot, tests): overrides the stick the player would move.</summary>
    public Vector2? ScriptedStick { get; set; }

    /// <summary>Key and gamepad button presses that reached the game since the world began.</summary>
    public long KeyPresses { get; private set; }

    public bool IsDown(Key k) => _down.Contains(k) || _scripted.Contains(k);
    public bool WasPressed(Key k) => _pressed.Contains(k);
    public bool WasReleased(Key k) => _released.Contains(k);
    public bool WasPressed(GamepadButton b) => _padPressed.Contains(b);
    public bool IsDown(GamepadButton b) => _padDown.Contains(b);

    /// <summary>Some key or gamepad button went down this frame.</summary>
    public bool AnyKeyPressed => _pressed.Count > 0 || _padPressed.Count > 0;

    /// <summary>The device's state of a key.</summary>
    public void SetKey(Key k, bool down)
    {
        bool was = IsDown(k);
        if (down) _down.Add(k); else _down.Remove(k);
        Edge(k, was);
    }

    public void PressKey(Key k) { SetKey(k, true); }

    /// <summary>A script holds or lets go of a key, with the same edges as the keyboard's.</summary>
    public void SetScriptedKey(Key k, bool down)
    {
        bool was = IsDown(k);
        if (down) _scripted.Add(k); else _scripted.Remove(k);
        Edge(k, was);
    }

    private void Edge(Key k, bool was)
    {
        bool now = IsDown(k);
        if (now && !was)
        {
            _pressed.Add(k);
            KeyPresses++;
        }
        else if (was && !now) _released.Add(k);
    }

    public void SetGamepadButton(GamepadButton b, bool down)
    {
        if (down)
        {
            if (_padDown.Add(b))
            {
                _padPressed.Add(b);
                KeyPresses++;
            }
        }
        else _padDown.Remove(b);
    }

    /// <summary>
    /// A press used up by the UI: <see cref="WasPressed(Key)"/> is false for the rest of the frame, so
    /// the game does not act on it as well. The key stays down.
    /// </summary>
    public void Consume(Key k) => _pressed.Remove(k);

    /// <inheritdoc cref="Consume(Key)"/>
    public void Consume(GamepadButton b) => _padPressed.Remove(b);

    /// <summary>Every press of this frame used up (the keys stay down); see <see cref="Consume(Key)"/>.</summary>
    public void ConsumePresses()
    {
        _pressed.Clear();
        _padPressed.Clear();
    }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !PointerDown) PointerPressed = true;
        if (!down && PointerDown) PointerReleased = true;
        PointerDown = down;
    }

    /// <summary>
    /// Wheel movement the device reported. Polls add up until a frame runs, so a roll made while
    /// the host waited between frames still reaches the game.
    /// </summary>
    public void AddWheel(Vector2 notches)
    {
        if (float.IsFinite(notches.X) && float.IsFinite(notches.Y)) Wheel += notches;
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

    /// <summary>What the frame's readers see from here on, for a recording (see <see cref="InputRecorder"/>).</summary>
    internal void Capture(ref InputSnapshot s)
    {
        s.Screen = ScreenSize;
        s.Pointer = PointerPosition;
        s.PointerDown = PointerDown;
        s.PointerPressed = PointerPressed;
        s.PointerReleased = PointerReleased;
        s.Wheel = Wheel;
        s.Pad = GamepadLeftStick;
        s.PadConnected = GamepadConnected;
        s.HasScripted = ScriptedStick.HasValue;
        s.Scripted = ScriptedStick ?? Vector2.Zero;
        s.Keys = Mask(_down) | Mask(_scripted);
        s.KeysPressed = Mask(_pressed);
        s.KeysReleased = Mask(_released);
        s.PadDown = (uint)Mask(_padDown);
        s.PadPressed = (uint)Mask(_padPressed);
        s.KeyPresses = KeyPresses;
    }

    /// <summary>Sets the whole state as a recording captured it; the keys held count as the device's.</summary>
    internal void Restore(in InputSnapshot s)
    {
        ScreenSize = s.Screen;
        PointerPosition = s.Pointer;
        PointerDown = s.PointerDown;
        PointerPressed = s.PointerPressed;
        PointerReleased = s.PointerReleased;
        Wheel = s.Wheel;
        GamepadLeftStick = s.Pad;
        GamepadConnected = s.PadConnected;
        ScriptedStick = s.HasScripted ? s.Scripted : null;
        Unmask(_down, s.Keys);
        _scripted.Clear();
        Unmask(_pressed, s.KeysPressed);
        Unmask(_released, s.KeysReleased);
        Unmask(_padDown, s.PadDown);
        Unmask(_padPressed, s.PadPressed);
        KeyPresses = s.KeyPresses;
    }

    // Both enums are small: a bit each fits a word (see InputSnapshot).
    private static ulong Mask(HashSet<Key> set)
    {
        ulong m = 0;
        foreach (var k in set) m |= 1UL << (int)k;
        return m;
    }

    private static ulong Mask(HashSet<GamepadButton> set)
    {
        ulong m = 0;
        foreach (var b in set) m |= 1UL << (int)b;
        return m;
    }

    private static void Unmask(HashSet<Key> set, ulong m)
    {
        set.Clear();
        for (int i = 0; m != 0; i++, m >>= 1)
            if ((m & 1) != 0) set.Add((Key)i);
    }

    private static void Unmask(HashSet<GamepadButton> set, ulong m)
    {
        set.Clear();
        for (int i = 0; m != 0; i++, m >>= 1)
            if ((m & 1) != 0) set.Add((GamepadButton)i);
    }

    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _padPressed.Clear();
        PointerPressed = false;
        PointerReleased = false;
        Wheel = Vector2.Zero;
    }
}
