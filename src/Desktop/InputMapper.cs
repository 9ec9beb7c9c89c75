using System.Numerics;
using CoilRush.Engine;
using Rl = Raylib_cs;
using EButton = CoilRush.Engine.GamepadButton;

namespace CoilRush.Desktop;

/// <summary>
/// Copies the keyboard, mouse and first gamepad into the engine's input state. One per window: it
/// remembers whose the Enter key held now is.
/// </summary>
internal sealed class InputMapper
{
    private static readonly (Key Key, Rl.KeyboardKey Raylib)[] s_keys =
    [
        (Key.Escape, Rl.KeyboardKey.Escape), (Key.Enter, Rl.KeyboardKey.Enter), (Key.Space, Rl.KeyboardKey.Space),
        (Key.Tab, Rl.KeyboardKey.Tab), (Key.Backspace, Rl.KeyboardKey.Backspace),
        (Key.Up, Rl.KeyboardKey.Up), (Key.Down, Rl.KeyboardKey.Down), (Key.Left, Rl.KeyboardKey.Left), (Key.Right, Rl.KeyboardKey.Right),
        (Key.W, Rl.KeyboardKey.W), (Key.A, Rl.KeyboardKey.A), (Key.S, Rl.KeyboardKey.S), (Key.D, Rl.KeyboardKey.D),
        (Key.L, Rl.KeyboardKey.L), (Key.P, Rl.KeyboardKey.P), (Key.M, Rl.KeyboardKey.M), (Key.R, Rl.KeyboardKey.R),
        (Key.F1, Rl.KeyboardKey.F1), (Key.F2, Rl.KeyboardKey.F2), (Key.F3, Rl.KeyboardKey.F3),
        (Key.F11, Rl.KeyboardKey.F11), (Key.F12, Rl.KeyboardKey.F12),
        (Key.LeftAlt, Rl.KeyboardKey.LeftAlt), (Key.RightAlt, Rl.KeyboardKey.RightAlt), (Key.LeftShift, Rl.KeyboardKey.LeftShift),
        (Key.RightShift, Rl.KeyboardKey.RightShift),
    ];

    private static readonly (EButton Button, Rl.GamepadButton Raylib)[] s_buttons =
    [
        (EButton.South, Rl.GamepadButton.RightFaceDown), (EButton.East, Rl.GamepadButton.RightFaceRight),
        (EButton.West, Rl.GamepadButton.RightFaceLeft), (EButton.North, Rl.GamepadButton.RightFaceUp),
        (EButton.Start, Rl.GamepadButton.MiddleRight), (EButton.Back, Rl.GamepadButton.MiddleLeft),
        (EButton.DpadUp, Rl.GamepadButton.LeftFaceUp), (EButton.DpadDown, Rl.GamepadButton.LeftFaceDown),
        (EButton.DpadLeft, Rl.GamepadButton.LeftFaceLeft), (EButton.DpadRight, Rl.GamepadButton.LeftFaceRight),
    ];

    // True from an Alt+Enter until that Enter is let go: the press is the window's all along, even
    // when Alt comes up first (as most people and xdotool's alt+Return do).
    private bool _enterIsWindows;

    /// <summary>Pressed since the last poll (for the window's own keys).</summary>
    public static bool Pressed(IInputDevice device, Rl.KeyboardKey key) => device.IsKeyPressed(key) || device.WasKeyTapped(key);

    /// <summary>F11, or Enter with Alt held: borderless full screen on or off.</summary>
    public static bool TogglesFullScreen(IInputDevice device) =>
        Pressed(device, Rl.KeyboardKey.F11) || AltEnter(device);

    /// <summary>F3: the frame statistics overlay on or off.</summary>
    public static bool TogglesStats(IInputDevice device) => Pressed(device, Rl.KeyboardKey.F3);

    /// <summary>F12: a screenshot into the data folder.</summary>
    public static bool TakesScreenshot(IInputDevice device) => Pressed(device, Rl.KeyboardKey.F12);

    /// <summary>Enter pressed with Alt held, or with Alt tapped in the same poll (a quick chord).</summary>
    private static bool AltEnter(IInputDevice device) =>
        Pressed(device, Rl.KeyboardKey.Enter)
        && (device.IsKeyDown(Rl.KeyboardKey.LeftAlt) || device.IsKeyDown(Rl.KeyboardKey.RightAlt)
            || device.WasKeyTapped(Rl.KeyboardKey.LeftAlt) || device.WasKeyTapped(Rl.KeyboardKey.RightAlt));

    /// <summary>Writes this moment's input. An Alt+Enter's Enter never reaches the game, however the keys come up.</summary>
    public void Map(IInputDevice device, InputState input, int renderWidth, int renderHeight)
    {
        input.ScreenSize = new Vector2(renderWidth, renderHeight);

        // A new Enter press decides whose it is; an Enter the game already holds stays the game's.
        if (Pressed(device, Rl.KeyboardKey.Enter)) _enterIsWindows = AltEnter(device) && !input.IsDown(Key.Enter);
        else if (!device.IsKeyDown(Rl.KeyboardKey.Enter)) _enterIsWindows = false;

        foreach (var (key, rl) in s_keys)
        {
            bool down = device.IsKeyDown(rl);
            bool tapped = device.WasKeyTapped(rl);
            if (key == Key.Enter && _enterIsWindows) down = tapped = false;
            if (tapped && !down && !input.IsDown(key))
            {
                // A whole tap between two polls: pressed and released within this frame.
                input.SetKey(key, true);
                input.SetKey(key, false);
            }
            else
            {
                input.SetKey(key, down);
            }
        }

        // Mouse coordinates are in screen units; scale them to render pixels (they differ on HiDPI screens).
        var mouse = device.MousePosition;
        int sw = device.ScreenWidth, sh = device.ScreenHeight;
        if (sw > 0 && sh > 0) mouse *= new Vector2(renderWidth / (float)sw, renderHeight / (float)sh);
        input.SetPointer(mouse, device.IsMouseLeftDown);
        input.AddWheel(device.MouseWheel);

        bool pad = device.IsGamepadAvailable;
        input.GamepadConnected = pad;
        if (pad)
        {
            // raylib's stick y grows downwards; the engine's grows up. The dead zone is the joystick's.
            input.GamepadLeftStick = new Vector2(
                device.GamepadAxis(Rl.GamepadAxis.LeftX),
                -device.GamepadAxis(Rl.GamepadAxis.LeftY));
            foreach (var (button, rl) in s_buttons) input.SetGamepadButton(button, device.IsGamepadButtonDown(rl));
        }
        else
        {
            input.GamepadLeftStick = Vector2.Zero;
            foreach (var (button, _) in s_buttons) input.SetGamepadButton(button, false);
        }
    }
}
