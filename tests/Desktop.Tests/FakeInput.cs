using System.Numerics;
using Raylib_cs;

namespace CoilRush.Desktop.Tests;

/// <summary>An input device filled in by hand: what raylib would report at one poll.</summary>
internal sealed class FakeInput : IInputDevice
{
    public HashSet<KeyboardKey> Down { get; } = [];
    /// <summary>Keys in this poll's queue: pressed since the last poll, maybe already released.</summary>
    public HashSet<KeyboardKey> Tapped { get; } = [];
    public Vector2 MousePosition { get; set; }
    public bool IsMouseLeftDown { get; set; }
    public Vector2 MouseWheel { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool IsGamepadAvailable { get; set; }
    /// <summary>The left stick as the pad reports it (y down).</summary>
    public Vector2 LeftStick { get; set; }
    public HashSet<GamepadButton> Buttons { get; } = [];

    public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);
    // raylib's edge: down now, and it went down since the last poll.
    public bool IsKeyPressed(KeyboardKey key) => Down.Contains(key) && Tapped.Contains(key);
    public bool WasKeyTapped(KeyboardKey key) => Tapped.Contains(key);

    public float GamepadAxis(GamepadAxis axis) => axis switch
    {
        Raylib_cs.GamepadAxis.LeftX => LeftStick.X,
        Raylib_cs.GamepadAxis.LeftY => LeftStick.Y,
        _ => 0f,
    };

    public bool IsGamepadButtonDown(GamepadButton button) => Buttons.Contains(button);

    /// <summary>Holds the keys down, pressed this poll.</summary>
    public FakeInput Press(params KeyboardKey[] keys)
    {
        foreach (var k in keys) { Down.Add(k); Tapped.Add(k); }
        return this;
    }

    /// <summary>The next poll: the queue is drained, held keys stay down.</summary>
    public void NextPoll() => Tapped.Clear();
}
