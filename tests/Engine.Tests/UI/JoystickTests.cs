/*
 * Checks the on-screen joystick's direction from its four sources: a pointer drag, the gamepad
 * stick, the keyboard and a scripted value. Pointer tests go through UiKit's press, move and
 * release at pixel positions, while the other sources are set on the world's input and read back
 * from the stick with no frame between. The constructor builds a HUD that holds only the stick and
 * steps once, anew for each test case. Directions have up as positive although the screen's y
 * grows downwards, so drags down read as negative.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.UI;

public sealed class JoystickTests
{
    private readonly World _w = UiKit.NewWorld(2560, 1440); // 2 pixels per unit
    private readonly Joystick _stick;
    private static readonly Vector2 Start = new(800, 1000); // (400, 500) in units

    public JoystickTests()
    {
        var hud = Canvas.Create(_w, "HUD");
        _stick = Joystick.Create(hud.Transform);
        _w.Step();
    }

    /// <summary>
    /// Turns an offset in canvas units into window pixels, so that drags can be written against the
    /// stick's range of 90 units.
    /// </summary>
    private static Vector2 Units(float x, float y) => new(x * 2, y * 2);

    /// <summary>
    /// Offsets are in units over a range of 90: 45 gives 0.5. For (-90, 90) the ratio is (-1, 1),
    /// about 1.414 long, so it is scaled back to length 1, and the downward part turns negative.
    /// </summary>
    [Theory]
    [InlineData(45, 0, 0.5f, 0f)]
    [InlineData(0, -90, 0f, 1f)]       // up the screen is +Vertical
    [InlineData(-90, 90, -0.7071f, -0.7071f)] // past the range: clamped to the unit circle
    [InlineData(600, 0, 1f, 0f)]
    [InlineData(0, 0, 0f, 0f)]
    public void Drag_GivesOffsetOverRange_ClampedToTheUnitCircle(float dx, float dy, float h, float v)
    {
        UiKit.Press(_w, Start);
        UiKit.Move(_w, Start + Units(dx, dy));
        Assert.True(_stick.IsHeld);
        Assert.Equal(h, _stick.Horizontal, 3);
        Assert.Equal(v, _stick.Vertical, 3);

        // Base at the press point, knob the clamped offset away from it.
        var bg = _stick.Background!.GetReferenceRect();
        var knob = _stick.Handle!.GetReferenceRect();
        Assert.Equal(new Vector2(400, 500), bg.Center);
        Assert.Equal(h * 90, knob.Center.X - 400, 2);
        // The minus turns the stick's upward-positive value back into the screen's downward y.
        Assert.Equal(-v * 90, knob.Center.Y - 500, 2);
    }

    [Fact]
    public void Visuals_ShowOnlyWhileHeld_AndReleaseZeroes()
    {
        var bg = _stick.Background!.GameObject;
        Assert.False(bg.ActiveSelf);
        UiKit.Press(_w, Start);
        Assert.True(bg.ActiveInHierarchy);
        UiKit.Move(_w, Start + Units(90, 0));
        Assert.Equal(1f, _stick.Horizontal, 3);
        UiKit.Release(_w, Start + Units(90, 0));
        Assert.False(_stick.IsHeld);
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.False(bg.ActiveSelf);

        // Takes effect at once, with no frame or press needed.
        _stick.ShowWhenReleased = true;
        Assert.True(bg.ActiveSelf);
    }

    /// <summary>
    /// The dead zone works on the stick's length, not on each axis: (0.8, 0.6) has length 1 and
    /// stays as it is, where rescaling each axis would give (0.75, 0.5).
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]   // (0.6 - 0.2) / 0.8
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -0.6f, 0f, -0.5f)]
    [InlineData(0.8f, 0.6f, 0.8f, 0.6f)] // full tilt diagonally stays full
    [InlineData(1.2f, 1.2f, 0.7071f, 0.7071f)]
    public void Gamepad_DeadZoneRescalesFromZero(float x, float y, float h, float v)
    {
        _w.Input.GamepadLeftStick = new Vector2(x, y);
        Assert.Equal(h, _stick.Horizontal, 3);
        Assert.Equal(v, _stick.Vertical, 3);
    }

    [Theory]
    // stick x, dead zone -> x after it
    [InlineData(0.5f, 0f, 0.5f)]        // no zone: the stick as it is
    [InlineData(0.5f, 0.5f, 0f)]        // right on the edge is still inside
    [InlineData(0.75f, 0.5f, 0.5f)]
    [InlineData(1f, 1f, 0f)]            // a zone of the whole range swallows it, no division by zero
    [InlineData(1f, 1.5f, 0f)]
    [InlineData(float.NaN, 0.2f, 0f)]   // a broken axis reading is no input
    public void Gamepad_DeadZoneEdges(float x, float deadZone, float expected)
    {
        // Compared exactly, without a tolerance: (0.75 - 0.5) / 0.5 is exactly 0.5.
        Assert.Equal(new Vector2(expected, 0f), Joystick.ApplyDeadZone(new Vector2(x, 0f), deadZone));

        // The joystick applies its own setting.
        _stick.DeadZone = deadZone;
        _w.Input.GamepadLeftStick = new Vector2(x, 0f);
        Assert.Equal(expected, _stick.Horizontal, 3);
    }

    /// <summary>
    /// Two keys at right angles give (1, 1), which is scaled to length 1, so diagonals are no
    /// faster. Opposite keys cancel out.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.Up, Key.Down }, 0f, 0f)]
    public void Keyboard_DrivesItWhenNothingElseDoes(Key[] keys, float h, float v)
    {
        foreach (var k in keys) _w.Input.SetKey(k, true);
        Assert.Equal(h, _stick.Horizontal, 3);
        Assert.Equal(v, _stick.Vertical, 3);
    }

    /// <summary>
    /// Each source is added while the earlier ones stay set, and each points elsewhere, so a
    /// changed direction shows that the new source outranks them.
    /// </summary>
    [Fact]
    public void Sources_PointerThenGamepadThenKeyboardThenScript()
    {
        _w.Input.ScriptedStick = new Vector2(0, 3);
        Assert.Equal(new Vector2(0, 1), _stick.Direction); // clamped too

        _w.Input.SetKey(Key.A, true);
        Assert.Equal(new Vector2(-1, 0), _stick.Direction);

        _w.Input.GamepadLeftStick = new Vector2(0, 1);
        Assert.Equal(new Vector2(0, 1), _stick.Direction);

        UiKit.Press(_w, Start);
        UiKit.Move(_w, Start + Units(0, 45));
        // 45 units down out of 90, while the gamepad still points fully up.
        Assert.Equal(new Vector2(0, -0.5f), _stick.Direction);

        UiKit.Release(_w, Start);
        // The gamepad, the A key and the script are all still set here, so zero comes from the
        // stick being inactive, not from a lack of input.
        _stick.GameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, _stick.Direction); // a hidden stick steers nothing
    }

    [Fact]
    public void ButtonsAboveIt_TakeTheirTaps_AndDisablingMidDragLetsGo()
    {
        var hud = UIPath.Find(_w, "HUD")!;
        var clicks = new List<string>();
        // Added to the HUD after the stick, so it lies above it. It covers 0 to 100 units each
        // way, and the tap hits its centre.
        UiKit.Button(hud.Transform, "Pause", 0, 0, 100, 100, clicks);
        UiKit.Tap(_w, Units(50, 50));
        Assert.Equal(["Pause"], clicks);
        Assert.False(_stick.IsHeld);

        UiKit.Press(_w, Start);
        UiKit.Move(_w, Start + Units(90, 0));
        // Off and on with no release of the pointer: the drag must end here and not resume. If it
        // were still held, the direction below would be (1, 0) from the drag, not S's (0, -1).
        _stick.Enabled = false;
        _stick.Enabled = true;
        Assert.False(_stick.IsHeld);
        _w.Input.SetKey(Key.S, true);
        Assert.Equal(new Vector2(0, -1), _stick.Direction);
    }
}
