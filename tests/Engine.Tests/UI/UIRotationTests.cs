using System.Numerics;

namespace CoilRush.Engine.Tests.UI;

/// <summary>A rect's rotation turns its own drawing and everything under it, as a wheel its spokes.</summary>
public sealed class UIRotationTests
{
    // Two pixels a unit. The wheel's centre is (200, 200) units; the spoke sits 70 units right of it.
    private readonly World _w = UiKit.NewWorld(2560, 1440);
    private readonly UIImage _wheel;
    private readonly UIImage _spoke;
    private readonly UIText _label;
    private readonly UIImage _tip;

    public UIRotationTests()
    {
        var c = Canvas.Create(_w, "C");
        _wheel = UiKit.Image(c.Transform, "Wheel", 100, 100, 200, 200);
        _spoke = UiKit.Image(_wheel.Transform, "Spoke", 150, 90, 40, 20);
        _label = _spoke.GameObject.AddComponent<UIText>();
        _label.Text = "50";
        // 10 units right of the spoke's centre.
        _tip = UiKit.Image(_spoke.Transform, "Tip", 25, 5, 10, 10);
    }

    private List<UIDrawCommand> Collect()
    {
        var into = new List<UIDrawCommand>();
        UIDrawList.Collect(_w, into);
        return into;
    }

    private static Vector2 Centre(in UIDrawCommand c) => new(c.Rect.X + c.Rect.Z * 0.5f, c.Rect.Y + c.Rect.W * 0.5f);

    private static void Near(Vector2 want, Vector2 got) =>
        Assert.True(Vector2.Distance(want, got) < 0.01f, $"want {want}, got {got}");

    private static void SameAngle(float want, float got) =>
        Assert.True(MathF.Abs(MathF.IEEERemainder(want - got, 360f)) < 0.01f, $"want {want} degrees, got {got}");

    [Theory]
    [InlineData(0f, 540f, 400f)]
    [InlineData(90f, 400f, 260f)]     // anticlockwise: right goes up
    [InlineData(180f, 260f, 400f)]
    [InlineData(-90f, 400f, 540f)]
    [InlineData(45f, 498.995f, 301.005f)]
    [InlineData(-2160f - 225f, 301.005f, 301.005f)] // many turns on, the same as -225
    public void A_turned_parent_carries_its_children_round_its_centre_and_turns_them_as_much(float degrees, float x, float y)
    {
        _wheel.Rect.Rotation = degrees;
        var d = Collect();
        var wheel = d[0];
        var spoke = d[1];
        var label = d[2];

        Near(new Vector2(400, 400), Centre(wheel)); // it turns about itself
        Assert.Equal(new Vector2(400, 400), new Vector2(wheel.Rect.Z, wheel.Rect.W));
        Near(new Vector2(x, y), Centre(spoke));
        Assert.Equal(new Vector2(80, 40), new Vector2(spoke.Rect.Z, spoke.Rect.W)); // sizes stay
        Assert.Equal(spoke.Rect, label.Rect);
        SameAngle(degrees, wheel.RotationDegrees);
        SameAngle(degrees, spoke.RotationDegrees);
        SameAngle(degrees, label.RotationDegrees);
        // Hit tests and layout keep the unturned rect; the drawn centre is where it shows.
        Assert.Equal(new Rect(250, 190, 40, 20), _spoke.Rect.GetReferenceRect());
        Near(new Vector2(x, y) / 2f, _spoke.Rect.GetDrawnCenter());
    }

    [Fact]
    public void Turns_compose_innermost_first_each_about_its_own_centre()
    {
        _wheel.Rect.Rotation = 90f;
        _spoke.Rect.Rotation = 10f;
        var d = Collect();
        var spoke = d[1];
        var tip = d[3];

        // The spoke's own turn leaves its centre where the wheel put it.
        Near(new Vector2(400, 260), Centre(spoke));
        SameAngle(100f, spoke.RotationDegrees);
        // The tip, 20 px right of the spoke's centre, is carried 100 degrees anticlockwise round it.
        var a = 100f * MathF.PI / 180f;
        Near(new Vector2(400 + 20 * MathF.Cos(a), 260 - 20 * MathF.Sin(a)), Centre(tip));
        SameAngle(100f, tip.RotationDegrees);
        Near(Centre(tip) / 2f, _tip.Rect.GetDrawnCenter());

        // Undone by an opposite inner turn, the tip is upright but still carried by both.
        _spoke.Rect.Rotation = -90f;
        tip = Collect()[3];
        SameAngle(0f, tip.RotationDegrees);
        Near(new Vector2(420, 260), Centre(tip));
    }

    [Fact]
    public void Collecting_a_turning_wheel_allocates_nothing()
    {
        var into = new List<UIDrawCommand>();
        _wheel.Rect.Rotation = 30f;
        UIDrawList.Collect(_w, into);
        into.Clear();
        UIDrawList.Collect(_w, into);
        into.Clear();
        _wheel.Rect.Rotation = 31f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        UIDrawList.Collect(_w, into);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, into.Count);
    }
}
