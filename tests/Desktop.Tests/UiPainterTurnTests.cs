/*
 * Compares two separate ways of turning UI: UiPainter.Place, which turns a point by a draw
 * command's rotation, and the draw list, which carries a turned parent's children. If they
 * disagreed, whatever the painter draws inside a turned image would drift away from the child
 * elements on it.
 */
using System.Numerics;
using CoilRush.Engine;

namespace CoilRush.Desktop.Tests;

/// <summary>The painter turns a command's points the way the UI model carries a turned parent's children.</summary>
public sealed class UiPainterTurnTests
{
    [Theory]
    [InlineData(90f)]
    [InlineData(-135f)]
    [InlineData(33f)]
    public void A_point_the_painter_turns_with_a_wheel_lands_where_the_model_draws_a_child_there(float degrees)
    {
        var w = new World(1);
        w.Input.ScreenSize = new Vector2(1280, 720);
        var c = Engine.Canvas.Create(w, "C");
        var wheel = UIRect.Create("Wheel", c.Transform).SetRect(300, 100, 400, 400);
        wheel.GameObject.AddComponent<UIImage>();
        var spoke = UIRect.Create("Spoke", wheel.Transform).SetRect(20, 180, 40, 40); // left of the centre
        spoke.GameObject.AddComponent<UIImage>();
        wheel.Rotation = degrees;
        var d = new List<UIDrawCommand>();
        UIDrawList.Collect(w, d);

        // The reference rect ignores the wheel's turn, so this is where the spoke's centre would
        // be at 0 degrees. The parent is collected before its child, so d[0] is the wheel and d[1]
        // the spoke.
        var unturned = spoke.GetReferenceRect().Center;
        var painted = UiPainter.Place(d[0], unturned);
        var drawn = new Vector2(d[1].Rect.X + d[1].Rect.Z / 2, d[1].Rect.Y + d[1].Rect.W / 2);
        Assert.True(Vector2.Distance(painted, drawn) < 0.01f, $"painter {painted}, model {drawn}");
        // The centre of the wheel stays put.
        var centre = wheel.GetReferenceRect().Center;
        Assert.True(Vector2.Distance(centre, UiPainter.Place(d[0], centre)) < 0.01f);
    }

    [Fact]
    public void Positive_degrees_turn_anticlockwise_on_the_screen()
    {
        // The rect's centre is (50, 50) and the point starts 50 to its right; a quarter turn
        // anticlockwise puts it 50 above, at (50, 0).
        var cmd = new UIDrawCommand { Kind = UIDrawKind.Image, Rect = new Vector4(0, 0, 100, 100), RotationDegrees = 90f };
        var rightMiddle = UiPainter.Place(cmd, new Vector2(100, 50));
        Assert.True(Vector2.Distance(new Vector2(50, 0), rightMiddle) < 0.01f, $"{rightMiddle}"); // up, y down
    }
}
