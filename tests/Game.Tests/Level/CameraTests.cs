/*
 * Tests three separate camera movers: the zoom of CameraManager, the glide of OrbitViewChanger and
 * the trailing of CameraFollow. They run in a quiet harness, and the last two work on objects
 * built by the test itself. Time is counted in frames where the easing is per frame and in seconds
 * where a duration is checked.
 */
using System.Numerics;
using CoilRush.Engine;
using CoilRush.Game;

namespace CoilRush.Game.Tests.Level;

public class CameraTests
{
    [Fact]
    public void ASecondTargetSizeStartsFromTheCurrentSizeAndTheLaterOneWins()
    {
        using var g = new GameHarness(quiet: true);
        g.Step();
        var cm = CameraManager.instance!;
        var lens = cm.playerVCam!;
        cm.SetTargetOrthoSize(50f);
        g.Seconds(0.5);
        var mid = lens.OrthographicSize;
        // Halfway the size lies between start and target, so the second request really interrupts
        // a running change.
        Assert.InRange(mid, 21f, 49f);
        cm.SetTargetOrthoSize(25f);
        // Enough for the second change to finish; if the first one still wrote the size, it would
        // not rest at 25.
        g.Seconds(1.1);
        Assert.Equal(25f, lens.OrthographicSize, 3);
    }

    private static (OrbitViewChanger changer, OrbitCamera cam) Orbit(World w)
    {
        var camGo = new GameObject(w, "OrbitCam");
        var cam = camGo.AddComponent<OrbitCamera>();
        var pan = new GameObject(w, "Pan", camGo.Transform);
        cam.PanChild = pan.Transform;
        cam.Distance = 4f;
        var preview = new GameObject(w, "Preview");
        preview.Transform.Position = new Vector3(3, 0, 0);
        var changer = preview.AddComponent<OrbitViewChanger>();
        changer.CamDistance = 10f;
        changer.CamPanValues = new Vector2(1, 2);
        changer.CamRotation = new Vector3(30, 90, 0);
        cam.Target = preview.Transform;
        // Has to come after the target and distance are set up, as it hands the changer the camera
        // it will move.
        changer.setVal(cam);
        return (changer, cam);
    }

    [Fact]
    public void AGlideEasesATenthPerFrameAndHandsBackAfter1point2Seconds()
    {
        using var g = new GameHarness(quiet: true);
        g.Step();
        var (changer, cam) = Orbit(g.World);
        Assert.Equal(0.1f, changer.CamMovingSpeed, 5);
        changer.TriggerViewChange();
        Assert.False(cam.Usable);
        g.Step();
        // A tenth of the gap of 6 gives 4.6. The next frame leaves 0.9 × 0.9 = 0.81 of the gap,
        // which makes 5.14.
        Assert.Equal(4f + (10f - 4f) * 0.1f, cam.Distance, 3);
        g.Step();
        Assert.Equal(4f + (10f - 4f) * (1 - 0.81f), cam.Distance, 3);
        g.Seconds(1.0);
        Assert.True(changer.moving);
        // Crosses the 1.2 seconds: the glide still runs at a little over 1.0 and is over at about
        // 1.28.
        g.Seconds(0.25);
        Assert.False(changer.moving);
        Assert.True(cam.Usable);
        Assert.Same(changer.Transform, cam.Target);
        // The temporary pivot must be gone once the camera has its old target back.
        Assert.Null(g.World.Find(OrbitViewChanger.PivotName));
        Assert.Equal(new Vector3(1, 2, 0), cam.PanChild!.LocalPosition);
        Assert.InRange(cam.Distance, 9.99f, 10.01f);
    }

    [Fact]
    public void RetriggeringAGlideKeepsASingleTemporaryPivot()
    {
        using var g = new GameHarness(quiet: true);
        g.Step();
        var (changer, cam) = Orbit(g.World);
        changer.TriggerViewChange();
        g.Seconds(0.3);
        changer.TriggerViewChange();
        g.Step();
        // The pivot is counted among the scene's root objects, so one left behind by the
        // interrupted glide would make two.
        var pivots = g.World.Scenes.ActiveScene.RootObjects.Count(o => o.Name == OrbitViewChanger.PivotName);
        Assert.Equal(1, pivots);
        Assert.True(changer.moving);
        Assert.Equal(OrbitViewChanger.PivotName, cam.Target!.GameObject.Name);
    }

    [Fact]
    public void CameraFollowTrailsItsTargetAtTheOffsetItStartedWith()
    {
        using var g = new GameHarness(quiet: true);
        g.Step();
        var target = new GameObject(g.World, "T");
        var camGo = new GameObject(g.World, "C");
        camGo.Transform.Position = new Vector3(0, 10, -10);
        var follow = camGo.AddComponent<CameraFollow>();
        follow.target = target.Transform;
        // The follower needs this step before the target moves, so that it takes its offset of (0,
        // 10, -10) from the starting positions.
        g.Step();
        target.Transform.Position = new Vector3(5, 0, 0);
        g.Step();
        Assert.Equal(0.5f, camGo.Transform.Position.X, 3); // a tenth of the gap
        // With nine tenths of the gap left after each frame, 200 frames reduce 5 units to
        // practically nothing.
        g.Step(200);
        Assert.True(Vector3.Distance(new Vector3(5, 10, -10), camGo.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Dot(camGo.Transform.Forward, Vector3.Normalize(new Vector3(0, -10, 10))) > 0.999f);
    }
}
