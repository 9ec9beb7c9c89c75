using System.Numerics;
using CoilRush.Engine;
using Rl = Raylib_cs;

namespace CoilRush.Desktop.Tests;

public sealed class InputMapperTests
{
    private readonly World _world = new(1);
    private readonly FakeInput _device = new();
    private readonly InputMapper _mapper = new();

    private InputState Input => _world.Input;

    private void Map(int renderWidth = 1280, int renderHeight = 720) => _mapper.Map(_device, Input, renderWidth, renderHeight);

    public static TheoryData<Key> EngineKeys()
    {
        var keys = new TheoryData<Key>();
        foreach (var k in Enum.GetValues<Key>()) if (k != Key.None) keys.Add(k);
        return keys;
    }

    [Theory]
    [MemberData(nameof(EngineKeys))]
    public void Every_engine_key_comes_from_the_raylib_key_of_its_name(Key key)
    {
        _device.Press(Enum.Parse<Rl.KeyboardKey>(key.ToString()));
        Map();
        Assert.True(Input.IsDown(key));
        Assert.True(Input.WasPressed(key));
        // No other engine key follows it (Alt alone does nothing else either).
        foreach (var other in Enum.GetValues<Key>())
            if (other != key) Assert.False(Input.IsDown(other), $"{other} is down too");
    }

    [Theory]
    // held,                 tapped,        game sees Enter down, pressed, window toggles full screen
    [InlineData("Enter",     "Enter",       true,  true,  false)]
    [InlineData("LeftAlt",   "Enter",       false, false, true)]  // a tap with Alt held: the window's
    [InlineData("LeftAlt Enter", "Enter",   false, false, true)]
    [InlineData("RightAlt Enter", "Enter",  false, false, true)]
    [InlineData("",          "Enter",       false, true,  false)] // pressed and released between polls
    [InlineData("LeftAlt",   "",            false, false, false)]
    public void Alt_enter_goes_to_the_window_and_not_to_the_game(string held, string tapped, bool down, bool pressed, bool fullScreen)
    {
        foreach (var k in Keys(held)) _device.Down.Add(k);
        foreach (var k in Keys(tapped)) _device.Tapped.Add(k);
        Map();
        Assert.Equal(down, Input.IsDown(Key.Enter));
        Assert.Equal(pressed, Input.WasPressed(Key.Enter));
        Assert.Equal(fullScreen, InputMapper.TogglesFullScreen(_device));
    }

    // Polls split by commas; in a poll "+K" goes down, "-K" comes up, "*K" goes down and up again.
    [Theory]
    [InlineData("+LeftAlt, +Enter, -Enter, -LeftAlt", 0, 1)]
    [InlineData("+LeftAlt, +Enter, -LeftAlt, -Enter", 0, 1)]             // Alt let go first (xdotool's alt+Return)
    [InlineData("+LeftAlt +Enter, -LeftAlt, , , -Enter", 0, 1)]           // Enter held on alone for a while
    [InlineData("+RightAlt, +Enter, -RightAlt, -Enter", 0, 1)]
    [InlineData("+LeftAlt, *Enter, -LeftAlt", 0, 1)]                      // Enter tapped between two polls
    [InlineData("*LeftAlt *Enter", 0, 1)]                                 // the whole chord between two polls
    [InlineData("*LeftAlt +Enter, -Enter", 0, 1)]
    [InlineData("+LeftAlt, +Enter, -LeftAlt, -Enter, +Enter, -Enter", 1, 1)] // a later Enter is the game's again
    [InlineData("+LeftAlt, +Enter, -LeftAlt, -Enter *Enter, ", 1, 1)]     // let go and pressed again in one poll
    [InlineData("+LeftAlt, +Enter, -Enter, +Enter, -Enter, -LeftAlt", 0, 2)] // Alt held: each Enter toggles
    [InlineData("+Enter, +LeftAlt, -Enter, -LeftAlt", 1, 0)]              // Enter first: the game's
    [InlineData("*Enter", 1, 0)]
    [InlineData("+LeftAlt, -LeftAlt, +Enter, -Enter", 1, 0)]
    public void Enter_of_an_alt_enter_never_reaches_the_game_however_the_keys_come_up(string polls, int gamePresses, int toggles)
    {
        int pressed = 0, toggled = 0;
        foreach (var poll in polls.Split(','))
        {
            _device.NextPoll();
            foreach (var step in poll.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var key = Enum.Parse<Rl.KeyboardKey>(step[1..]);
                if (step[0] != '-') _device.Tapped.Add(key);
                if (step[0] == '+') _device.Down.Add(key);
                else _device.Down.Remove(key);
            }
            if (InputMapper.TogglesFullScreen(_device)) toggled++;
            Map();
            if (Input.WasPressed(Key.Enter)) pressed++;
            _world.Step();
        }
        Assert.Equal((gamePresses, toggles), (pressed, toggled));
    }

    [Fact]
    public void Enter_held_before_alt_stays_held_and_toggles_nothing()
    {
        _device.Press(Rl.KeyboardKey.Enter);
        Map();
        _world.Step();
        _device.NextPoll();
        _device.Press(Rl.KeyboardKey.LeftAlt);
        Map();
        Assert.True(Input.IsDown(Key.Enter));
        Assert.False(Input.WasReleased(Key.Enter));
        Assert.False(InputMapper.TogglesFullScreen(_device));
    }

    [Fact]
    public void A_tap_between_polls_is_a_press_and_a_release_in_one_frame_and_a_held_key_is_pressed_once()
    {
        _device.Tapped.Add(Rl.KeyboardKey.Space);
        _device.Press(Rl.KeyboardKey.W);
        Map();
        Assert.True(Input.WasPressed(Key.Space) && Input.WasReleased(Key.Space));
        Assert.False(Input.IsDown(Key.Space));
        Assert.True(Input.WasPressed(Key.W));

        _world.Step();
        _device.NextPoll();
        Map();
        Assert.False(Input.WasPressed(Key.Space) || Input.WasReleased(Key.Space));
        Assert.True(Input.IsDown(Key.W));
        Assert.False(Input.WasPressed(Key.W));
    }

    [Theory]
    [InlineData("F11", true, false, false)]
    [InlineData("F3", false, true, false)]
    [InlineData("F12", false, false, true)]
    [InlineData("Enter", false, false, false)]
    public void Window_keys(string tapped, bool fullScreen, bool stats, bool screenshot)
    {
        _device.Tapped.Add(Enum.Parse<Rl.KeyboardKey>(tapped));
        Assert.Equal(fullScreen, InputMapper.TogglesFullScreen(_device));
        Assert.Equal(stats, InputMapper.TogglesStats(_device));
        Assert.Equal(screenshot, InputMapper.TakesScreenshot(_device));
    }

    [Theory]
    // mouse in screen units, screen size, render size -> pointer in render pixels
    [InlineData(100f, 50f, 1280, 720, 1280, 720, 100f, 50f)]
    [InlineData(100f, 50f, 1280, 720, 2560, 1440, 200f, 100f)] // HiDPI: two pixels a unit
    [InlineData(640f, 360f, 1280, 720, 1920, 720, 960f, 360f)]
    [InlineData(100f, 50f, 0, 0, 2560, 1440, 100f, 50f)]       // a minimised window reports no screen
    public void Pointer_is_scaled_from_screen_units_to_render_pixels(float mx, float my, int sw, int sh, int rw, int rh, float px, float py)
    {
        _device.MousePosition = new Vector2(mx, my);
        _device.ScreenWidth = sw;
        _device.ScreenHeight = sh;
        _device.IsMouseLeftDown = true;
        Map(rw, rh);
        Assert.Equal(new Vector2(px, py), Input.PointerPosition);
        Assert.Equal(new Vector2(rw, rh), Input.ScreenSize);
        Assert.True(Input.PointerDown && Input.PointerPressed);
    }

    [Fact]
    public void Wheel_rolls_of_polls_without_a_frame_add_up_and_a_frame_uses_them_once()
    {
        _device.MouseWheel = new Vector2(0f, 1f);
        Map();
        _device.MouseWheel = new Vector2(0.5f, -3f); // the host polled again before a frame was due
        Map();
        Assert.Equal(new Vector2(0.5f, -2f), Input.Wheel);
        _world.Step();
        Assert.Equal(Vector2.Zero, Input.Wheel);
        _device.MouseWheel = new Vector2(float.NaN, 1f); // a broken report is dropped, not spread
        Map();
        Assert.Equal(Vector2.Zero, Input.Wheel);
    }

    [Fact]
    public void Gamepad_stick_turns_y_up_and_buttons_let_go_when_the_pad_goes()
    {
        _device.IsGamepadAvailable = true;
        _device.LeftStick = new Vector2(0.5f, 0.25f); // down and to the right, as the pad reports it
        _device.Buttons.Add(Rl.GamepadButton.RightFaceDown);
        _device.Buttons.Add(Rl.GamepadButton.MiddleRight);
        Map();
        Assert.True(Input.GamepadConnected);
        Assert.Equal(new Vector2(0.5f, -0.25f), Input.GamepadLeftStick);
        Assert.True(Input.IsDown(Engine.GamepadButton.South) && Input.WasPressed(Engine.GamepadButton.South));
        Assert.True(Input.IsDown(Engine.GamepadButton.Start));
        Assert.False(Input.IsDown(Engine.GamepadButton.North));

        _world.Step();
        _device.IsGamepadAvailable = false; // unplugged with the buttons held
        Map();
        Assert.False(Input.GamepadConnected);
        Assert.Equal(Vector2.Zero, Input.GamepadLeftStick);
        Assert.False(Input.IsDown(Engine.GamepadButton.South) || Input.IsDown(Engine.GamepadButton.Start));
    }

    // The mapper hands the stick on untouched; the dead zone is the engine joystick's (0.2 by default).
    [Theory]
    // stick as the pad reports it (y down) -> the joystick's direction (y up)
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.15f, -0.1f, 0f, 0f)]      // drift inside the zone, diagonally
    [InlineData(0.6f, 0f, 0.5f, 0f)]        // (0.6 - 0.2) / 0.8
    [InlineData(0f, 0.6f, 0f, -0.5f)]       // pushed down the pad is down the screen
    [InlineData(0.8f, -0.6f, 0.8f, 0.6f)]   // full tilt stays full
    public void Gamepad_stick_drives_the_joystick_past_its_dead_zone(float x, float y, float h, float v)
    {
        var hud = Canvas.Create(_world, "HUD");
        var stick = Joystick.Create(hud.Transform);
        _world.Step();
        _device.IsGamepadAvailable = true;
        _device.LeftStick = new Vector2(x, y);
        Map();
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
    }

    private static IEnumerable<Rl.KeyboardKey> Keys(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Rl.KeyboardKey>);
}
