/*
 * Plays a pointer drag through a small world with a UI panel, and checks that the orbit camera
 * turns only if the press began off the panel. The starting point decides for the whole drag: from
 * 150 the pointer ends at 350, past the panel's width of 300, and the camera must still stay put.
 */
using System.Numerics;
using CoilRush.Engine.Tests.UI;

namespace CoilRush.Engine.Tests.Rendering;

public sealed class OrbitCameraTests
{
    [Theory]
    [InlineData(600f, true)]  // on open ground: the drag turns it
    [InlineData(150f, false)] // on a panel: the drag is the UI's
    public void ADragTurnsTheCameraUnlessItBeganOnTheUi(float startX, bool turns)
    {
        var w = UiKit.NewWorld();
        var canvas = Canvas.Create(w, "UI");
        UiKit.Image(canvas.Transform, "Panel", 0, 0, 300, 720, new Color(0, 0, 0, 0.5f));
        var target = new GameObject(w, "Target");
        var cam = new GameObject(w, "Cam").AddComponent<OrbitCamera>();
        cam.Target = target.Transform;
        cam.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(20f, 0f, 0f));
        w.Step();
        float yaw = cam.Transform.EulerAngles.Y;

        var at = new Vector2(startX, 300f);
        UiKit.Press(w, at);
        for (int i = 1; i <= 5; i++) UiKit.Move(w, at + new Vector2(40f * i, 0f));
        UiKit.Release(w, at + new Vector2(200f, 0f));
        w.Step(5);

        // IEEERemainder folds the difference into −180 to 180, so going from 1 to 359 degrees
        // counts as 2, not 358.
        float turned = MathF.Abs(MathF.IEEERemainder(cam.Transform.EulerAngles.Y - yaw, 360f));
        if (turns) Assert.True(turned > 5f, $"turned only {turned} degrees");
        else Assert.Equal(0f, turned, 3);
    }
}
