/*
 * Checks tweens by advancing a manager in fixed steps of a sixtieth of a second and comparing the
 * animated value with one worked out by hand. Most of the tests animate a single field from its
 * current value to 10 over one second, so a frame count translates directly into progress along
 * the curve. The later tests run tweens on the transforms and animation components of a small
 * world, where stepping the world also wakes and starts the objects.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.Tweens;

public class TweenTests
{
    private const float Dt = 1f / 60f;
    private readonly TweenManager _m = new();
    private float _x;

    /// <summary>
    /// Scaled and real time are passed separately, so a test can stop one clock while the other
    /// runs on.
    /// </summary>
    private void Frames(int n, float scaled = Dt, float real = Dt)
    {
        for (int i = 0; i < n; i++) _m.Update(scaled, real);
    }

    /// <summary>
    /// The start value is not passed in: the tween reads _x through the getter once it begins.
    /// </summary>
    private Tween ToTen(float duration = 1f) => _m.To(() => _x, v => _x = v, 10f, duration);

    /// <summary>
    /// At 15 frames progress is 0.25, and out-quad gives 1 - 0.75 * 0.75 = 0.4375, hence 4.375. The
    /// in-out rows at 15 and 45 frames add up to 10, since those curves are symmetric about the
    /// middle. OutBack passes 10 before it settles.
    /// </summary>
    [Theory]
    [InlineData(null, 15, 4.375f)] // out-quad by default
    [InlineData(Ease.Linear, 15, 2.5f)]
    [InlineData(Ease.InQuad, 30, 2.5f)]
    [InlineData(Ease.InOutSine, 15, 1.464466f)]
    [InlineData(Ease.InOutBounce, 15, 1.171875f)]
    [InlineData(Ease.InOutBounce, 45, 8.828125f)]
    [InlineData(Ease.InOutElastic, 15, 0.1196944f)]
    [InlineData(Ease.InOutElastic, 45, 9.880306f)]
    [InlineData(Ease.OutBack, 30, 10.876975f)]
    public void EaseShapesTheValueAtAFrame(Ease? ease, int frames, float expected)
    {
        var t = ToTen();
        if (ease is { } e) t.SetEase(e);
        Frames(frames);
        Assert.Equal(expected, _x, 1e-3f);
    }

    /// <summary>
    /// Taken from the enum, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseRunsContinuouslyFromZeroToOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // A step is 1/2000 of the run, so the limit of 0.05 leaves room for steep bounce and
        // elastic parts but catches a break between two pieces of a curve.
        const int steps = 2000;
        var prev = 0f;
        for (int i = 1; i <= steps; i++)
        {
            var v = Easing.Evaluate(ease, i / (float)steps);
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps from {prev} to {v} at t={i / (float)steps}");
            prev = v;
        }
    }

    [Fact]
    public void DelayHoldsTheTweenAndTheStartIsReadWhenItEnds()
    {
        ToTen().SetDelay(0.5f).SetEase(Ease.Linear);
        Frames(10);
        Assert.Equal(0f, _x);
        _x = 5f; // changed during the delay: the tween must start from here
        // 45 frames have now run, 30 of them delay, so the tween is a quarter done: 5 + (10 - 5) *
        // 0.25 = 6.25.
        Frames(35);
        Assert.Equal(6.25f, _x, 1e-3f);
    }

    /// <summary>
    /// 75 frames are one full leg and a quarter of the second. The backward yoyo leg evaluates the
    /// curve at 1 - 0.25 = 0.75, which gives 0.9375, while Incremental adds 4.375 to the 10 already
    /// covered. Frames 135 and 195 are a quarter into the third and fourth legs.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 75, 4.375f)]
    [InlineData(LoopType.Yoyo, 75, 9.375f)] // backward leg: the out-quad curve played in reverse
    [InlineData(LoopType.Yoyo, 135, 4.375f)]
    [InlineData(LoopType.Yoyo, 195, 9.375f)]
    [InlineData(LoopType.Incremental, 75, 14.375f)]
    public void LoopsShapeEachLeg(LoopType type, int frames, float expected)
    {
        ToTen().SetLoops(4, type);
        Frames(frames);
        Assert.Equal(expected, _x, 1e-3f);
    }

    /// <summary>
    /// An even number of yoyo legs finishes back at the start and an odd number at the end value.
    /// Three incremental legs of 10 finish at 30.
    /// </summary>
    [Theory]
    [InlineData(4, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(2, LoopType.Restart, 10f)]
    [InlineData(3, LoopType.Incremental, 30f)]
    public void FinishedLoopsLandExactlyOnTheirEnd(int loops, LoopType type, float end)
    {
        int completions = 0, steps = 0;
        // NaN equals none of the expected ends, so the check fails if the completion callback did
        // not run.
        float atCompletion = float.NaN;
        var t = ToTen().SetEase(Ease.OutElastic).SetLoops(loops, type)
            .OnStepComplete(() => steps++)
            .OnComplete(() => { completions++; atCompletion = _x; });
        // The 30 frames past the end would reveal a second completion or a value that keeps
        // moving. The end is compared without a tolerance, so it has to be set exactly rather than
        // left where the summed frame times put it.
        Frames(60 * loops + 30);
        Assert.Equal(end, _x);
        Assert.Equal(end, atCompletion);
        Assert.Equal((1, loops, loops), (completions, steps, t.CompletedLoops));
        Assert.True(t.IsComplete);
        Assert.Equal(0, _m.ActiveCount);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteNorDrift()
    {
        var completed = false;
        var t = ToTen().SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        Frames(10000); // 166 loops and two thirds
        Assert.False(completed);
        Assert.True(t.IsPlaying);
        Assert.Equal(166, t.CompletedLoops);
        // The leg in progress follows 166 finished ones, an even number, so it runs forward and
        // the curve is evaluated at 2/3 directly. The tolerance allows for rounding in 10000 added
        // frame times.
        Assert.Equal(10f * Easing.Evaluate(Ease.OutQuad, 2f / 3f), _x, 0.02f);
    }

    [Fact]
    public void RealTimeTweensIgnoreAZeroTimeScale()
    {
        float scaled = 0f, real = 0f;
        _m.Value(0f, 10f, 1f, v => scaled = v).SetEase(Ease.Linear);
        _m.Value(0f, 10f, 1f, v => real = v).SetEase(Ease.Linear).SetUpdate(realTime: true);
        Frames(30, scaled: 0f);
        // Values in mid-run are rounded to hide float error. The finished 10 further down is not,
        // since a completed tween lands on its end exactly.
        Assert.Equal((0f, 5f), (scaled, MathF.Round(real, 3)));
        Frames(30);
        Assert.Equal((5f, 10f), (MathF.Round(scaled, 3), real));
    }

    [Fact]
    public void CallbacksMayKillAndStartTweensDuringAnUpdate()
    {
        // Starting at -1 shows whether the new tween has written anything at all, as its own first
        // value would be 0 or more.
        float killed = 0f, started = -1f;
        Tween? late = null;
        // This tween is created first and so updated first. Its completion on frame 30 has to stop
        // the later one before that one takes its step in the same update.
        ToTen(0.5f).OnComplete(() =>
        {
            late!.Kill();
            _m.Value(0f, 1f, 1f, v => started = v).SetEase(Ease.Linear);
        });
        late = _m.Value(0f, 10f, 1f, v => killed = v).SetEase(Ease.Linear);

        Frames(29);
        var before = killed;
        Frames(1); // the first tween completes here, ahead of the one it kills
        Assert.Equal(before, killed);
        Assert.Equal(-1f, started); // a tween started mid-update waits for the next one
        Frames(1);
        // One frame of a linear one-second run from 0 to 1 is 1/60, so the new tween was not given
        // the time of the update that created it.
        Assert.Equal(1f / 60f, started, 1e-5f);
        Assert.Equal(before, killed);
        Assert.Equal(1, _m.PlayingCount);
    }

    [Fact]
    public void ATweenMayRestartOrKillItselfFromItsCallbacks()
    {
        var runs = 0;
        Tween self = null!;
        // The callback can use self although it is assigned only after the chain returns, because
        // callbacks run during an update. Three runs of 30 frames fit well within the 200.
        self = ToTen(0.5f).OnComplete(() => { if (++runs < 3) self.Restart(); });
        Frames(200);
        Assert.Equal(3, runs);
        Assert.Equal(10f, _x);

        float y = 0f;
        var done = false;
        Tween stopper = null!;
        stopper = _m.Value(0f, 10f, 1f, v => y = v).SetEase(Ease.Linear)
            .OnUpdate(() => { if (y >= 5f) stopper.Kill(); })
            .OnComplete(() => done = true);
        Frames(120);
        // A frame moves y by about 0.167, so the first value at or past 5 is below 5.2. Anything
        // higher means the tween ran on after killing itself.
        Assert.InRange(y, 5f, 5.2f);
        Assert.False(done);
        Assert.Equal(0, _m.ActiveCount);
    }

    /// <summary>
    /// Kill returns how many tweens it stopped. With complete set they jump to their end and run
    /// OnComplete; without it the values stay where they were and the callback is skipped.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillByTargetStopsOnlyThatTargetsTweens(bool complete)
    {
        object a = new(), b = new();
        float y = 0f, other = 0f;
        var completions = 0;
        ToTen().SetTarget(a).OnComplete(() => completions++);
        _m.Value(0f, 10f, 1f, v => y = v).SetTarget(a).OnComplete(() => completions++);
        _m.Value(0f, 10f, 1f, v => other = v).SetTarget(b);
        Frames(10);
        // Kept so that the case without completion can show that ten more frames change nothing.
        var (x0, y0) = (_x, y);

        Assert.Equal(2, _m.Kill(a, complete));
        Assert.False(_m.IsTweening(a));
        Assert.True(_m.IsTweening(b));
        Frames(10);
        Assert.Equal(complete ? (10f, 10f, 2) : (x0, y0, 0), (_x, y, completions));
        Assert.True(other > 0f && other < 10f);
        Assert.Equal(0, _m.Kill(a));
    }

    /// <summary>
    /// Even with no duration nothing is written on creation: the value jumps and the callback runs
    /// in the first update, and the two further frames must not repeat it.
    /// </summary>
    [Fact]
    public void ZeroDurationCompletesOnTheFirstUpdate()
    {
        var completions = 0;
        ToTen(0f).OnComplete(() => completions++);
        Assert.Equal(0f, _x);
        Frames(3);
        Assert.Equal((10f, 1, 0), (_x, completions, _m.ActiveCount));
    }

    [Fact]
    public void CompleteJumpsToTheEndAndRestartReplaysFromTheCapturedStart()
    {
        _x = 2f;
        var completions = 0;
        // The start of 2 is captured during the frames below, and both Complete and Restart rely
        // on it afterwards.
        var t = ToTen().SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        Frames(20);
        t.Complete();
        Assert.Equal((2f, 1), (_x, completions)); // an even yoyo ends at its start
        // A different value shows that Restart writes the captured 2 back at once, before any
        // update, instead of starting from the current 7.
        _x = 7f;
        t.Restart();
        Assert.Equal(2f, _x);
        Frames(15);
        Assert.Equal(2f + 8f * 0.4375f, _x, 1e-3f);
        // The tween had completed, so Restart has to put it back under the manager, and only once.
        Assert.Equal(1, _m.PlayingCount);
    }

    [Fact]
    public void SteadyStateUpdateAllocatesNothing()
    {
        var p = Vector3.Zero;
        var ticks = 0;
        ToTen().SetLoops(-1, LoopType.Yoyo).OnUpdate(() => ticks++);
        _m.To(() => p, v => p = v, Vector3.One, 0.3f).SetLoops(-1, LoopType.Incremental).SetEase(Ease.InOutElastic);
        _m.Value(Color.Black, Color.White, 0.7f, _ => { }).SetLoops(-1).SetUpdate(true).SetDelay(0.2f);
        // Half a second of warm-up gets the 0.2 s delay, the captured starts and first-time set-up
        // out of the way before measuring. The counter covers only the current thread, so tests
        // running on others do not disturb it.
        Frames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 30 warm-up frames plus 600 measured ones, with one OnUpdate call for each.
        Assert.Equal(630, ticks);
    }

    [Fact]
    public void TransformTweensTargetTheTransformAndDieWithTheirObject()
    {
        var world = new World();
        var kept = new GameObject(world, "kept");
        var doomed = new GameObject(world, "doomed");
        kept.Transform.TweenMove(new Vector3(1, 2, 3), 0.5f);
        kept.Transform.TweenRotateY(360f, 0.5f).SetEase(Ease.Linear).SetLoops(-1);
        doomed.Transform.TweenScale(3f, 0.5f);

        world.Tweens.Update(Dt, Dt);
        GameObject.Destroy(doomed);
        // The sweep is called explicitly here, after Destroy, and must remove tweens whose object
        // is gone without touching those of the living one.
        world.Tweens.KillDead();
        Assert.False(world.Tweens.IsTweening(doomed.Transform));
        Assert.True(world.Tweens.IsTweening(kept.Transform));

        for (int i = 0; i < 44; i++) world.Tweens.Update(Dt, Dt); // a spin and a half
        // With the update before the destroy, 45 have run, which is 0.75 s or 1.5 turns of 0.5 s
        // each. Half a turn about Y points the forward axis along -Z.
        var forward = Vector3.Transform(Vector3.UnitZ, kept.Transform.Rotation);
        Assert.Equal(-1f, forward.Z, 1e-3f);
        for (int i = 0; i < 30; i++) world.Tweens.Update(Dt, Dt);
        Assert.Equal(new Vector3(1, 2, 3), kept.Transform.Position);

        // The move finished after 0.5 s and was released, so only the endless spin is left to
        // count.
        Assert.Equal(1, world.Tweens.Kill(kept.Transform));
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void AnimationsRestartByIdFromTheirCapturedStart()
    {
        var world = new World();
        var root = new GameObject(world, "root");
        var child = new GameObject(world, "child", root.Transform);
        var pop = root.AddComponent<TweenAnimation>();
        (pop.Id, pop.Kind, pop.EndValue, pop.Duration) = ("0", TweenAnimationKind.Scale, new Vector3(2f), 0.5f);
        var slide = child.AddComponent<TweenAnimation>();
        (slide.Id, slide.Kind, slide.EndValue, slide.Ease, slide.AutoPlay) = ("1", TweenAnimationKind.LocalMove, new Vector3(0, 0, 10), Ease.Linear, false);

        world.Step(); // Start: only the auto-playing one runs
        Assert.True(pop.IsPlaying);
        Assert.False(slide.IsPlaying);

        // The search starts at root yet finds the animation on its child. The result is the number
        // restarted, so an unknown id gives 0.
        Assert.Equal(1, TweenAnimations.Restart(root, "1"));
        for (int i = 0; i < 90; i++) world.Tweens.Update(Dt, Dt);
        Assert.Equal(new Vector3(0, 0, 10), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f), root.Transform.LocalScale);

        Assert.Equal(1, TweenAnimations.Restart(root, "1")); // after it finished and was released
        for (int i = 0; i < 15; i++) world.Tweens.Update(Dt, Dt);
        // The slide had rested at 10, so reading 2.5 after a quarter of a second shows that it was
        // replayed from its start of 0.
        Assert.Equal(2.5f, child.Transform.LocalPosition.Z, 1e-3f);
        Assert.Equal(0, TweenAnimations.Restart(root, "2"));
    }
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void APrebuiltAnimation_IsMadeOnWakingOrAhead_AndItsPlaysReuseIt_LeavingNothingRunningBetween(bool autoPlay, bool builtSwitchedOff)
    {
        // Pooled objects build their punch while the scene is built; play must not build another
        // one, nor leave a parked tween ticking, nor move the object before it plays. Objects built
        // switched off never wake before play: theirs is built ahead instead.
        var world = new World();
        GameObject go;
        TweenAnimation bounce;
        // Waking is put off until this block ends, so the component sees its final settings,
        // including the AutoPlay value set last.
        using (world.HoldActivation()) // as a template is built: set up first, woken after
        {
            go = new GameObject(world, "segment", active: !builtSwitchedOff);
            go.Transform.LocalScale = new Vector3(1.5f);
            bounce = go.AddComponent<TweenAnimation>();
            (bounce.Kind, bounce.EndValue, bounce.Duration, bounce.AutoPlay, bounce.AutoKill, bounce.Prebuild) =
                (TweenAnimationKind.PunchScale, new Vector3(0.4f), 0.25f, false, false, true);
            bounce.AutoPlay = autoPlay;
        }
        if (builtSwitchedOff)
        {
            // An object that was never active has not woken, so nothing is built until BuildAhead
            // is called.
            Assert.Null(bounce.Tween);
            bounce.BuildAhead();
            if (!autoPlay) go.SetActive(true);
        }
        // Woken, then put to sleep, as a pooled clone: an automatic play waits for its first spawn.
        else if (autoPlay) go.SetActive(false);
        world.Step();
        var built = bounce.Tween;

        Assert.NotNull(built);
        // The tween exists but the manager does not count it as active, and the scale is still the
        // 1.5 that was set.
        Assert.Equal(0, world.Tweens.ActiveCount);
        Assert.Equal(new Vector3(1.5f), go.Transform.LocalScale);
        if (autoPlay)
        {
            go.SetActive(true);
            world.Step(3);
            Assert.Same(built, bounce.Tween);
            Assert.NotEqual(new Vector3(1.5f), go.Transform.LocalScale); // its own play, on the prebuilt tween
            world.Step(30);
            Assert.Equal(new Vector3(1.5f), go.Transform.LocalScale);
        }

        // The second round shows that a finished play leaves the tween reusable, which needs
        // AutoKill off. The early check catches the 0.25 s punch in motion, and the later one
        // comes after it has ended.
        for (int round = 0; round < 2; round++)
        {
            bounce.Restart();
            Assert.Same(built, bounce.Tween);
            world.Step(3);
            Assert.NotEqual(new Vector3(1.5f), go.Transform.LocalScale); // punching
            world.Step(30);
            Assert.Equal(new Vector3(1.5f), go.Transform.LocalScale); // back where it was built
        }
    }
}
