/*
 * Checks which clock drives a UIParticles burst, how the burst ends, and what it leaves untouched.
 * The constructor sets up an emitter and steps the world once; each test then calls Play, steps
 * the world, and reads the particles directly or through the draw commands they produce.
 */
using System.Numerics;

namespace CoilRush.Engine.Tests.UI;

/// <summary>Confetti drawn with the UI, which can play on real time while the game is frozen.</summary>
public sealed class UIParticlesTests
{
    private readonly World _w = UiKit.NewWorld();
    private readonly UIParticles _fx;
    private readonly Texture2D _tex = new(4, 4, "confetti");

    public UIParticlesTests()
    {
        var c = Canvas.Create(_w, "C");
        // Its centre is (600 + 40, 300 + 40) = (640, 340), the point where unmoved particles are
        // expected below.
        var r = UIRect.Create("Confetti", c.Transform).SetRect(600, 300, 80, 80);
        _fx = r.GameObject.AddComponent<UIParticles>();
        _fx.Texture = _tex;
        _fx.BurstCount = 30;
        _w.Step();
    }

    private List<UIDrawCommand> Collect()
    {
        var into = new List<UIDrawCommand>();
        UIDrawList.Collect(_w, into);
        return into;
    }

    [Theory]
    // real time, time scale, time held by a card, moves
    [InlineData(true, 0f, false, true)]
    [InlineData(true, 1f, true, true)]
    [InlineData(false, 1f, false, true)]
    [InlineData(false, 0f, false, false)]
    [InlineData(false, 1f, true, false)]
    public void A_burst_moves_on_the_clock_it_is_given(bool realTime, float timeScale, bool held, bool moves)
    {
        _fx.UseRealTime = realTime;
        _w.TimeScale = timeScale;
        // A hold stops game time even at a time scale of 1, so the two ways of freezing are tried
        // apart.
        if (held) _w.HoldTime(this);
        _fx.Play();
        _w.Step(10);

        Assert.Equal(30, _fx.Count);
        bool moved = false;
        // Position is an offset from the emitter's centre, so zero means not yet moved.
        foreach (var p in _fx.Particles) moved |= p.Position != Vector2.Zero;
        Assert.Equal(moves, moved);
        // Each is a quad of the texture, at the emitter's centre until it moves.
        var d = Collect();
        Assert.Equal(30, d.Count);
        Assert.All(d, c => Assert.Same(_tex, c.Texture));
        if (!moves) Assert.All(d, c => Assert.Equal(new Vector2(640, 340), new Vector2(c.Rect.X + c.Rect.Z / 2, c.Rect.Y + c.Rect.W / 2)));
    }

    [Fact]
    public void At_time_scale_0_a_real_time_burst_rises_falls_fades_and_is_gone_within_its_life()
    {
        _fx.UseRealTime = true;
        _w.TimeScale = 0f;
        _fx.Play();
        _w.Step(6);
        float risen = 0f;
        // Up is negative Y, so the smallest value is the highest particle.
        foreach (var p in _fx.Particles) risen = MathF.Min(risen, p.Position.Y);
        Assert.True(risen < -20f, $"highest {risen}");
        _w.StepSeconds(_fx.Lifetime * 0.75);
        Assert.True(_fx.Count > 0);
        Assert.Contains(Collect(), c => c.Color.A < 1f); // fading
        // Together the two waits cover 1.25 lifetimes, so even the longest-lived particle must be
        // gone.
        _w.StepSeconds(_fx.Lifetime * 0.5);
        Assert.Equal(0, _fx.Count);
        Assert.Empty(Collect());
    }

    [Fact]
    public void Bursts_never_draw_from_the_worlds_random_source_and_hiding_clears_them()
    {
        // A twin generator taken before Play. If the burst drew even one number from the world's
        // source, the next values of the two would part.
        var next = new Rand(_w.Rand.Seed);
        _fx.Play();
        Assert.Equal(next.Range(0, 1000), _w.Rand.Range(0, 1000));
        _fx.GameObject.SetActive(false);
        _fx.GameObject.SetActive(true);
        // Showing the object again neither brings the old particles back nor starts a new burst.
        Assert.Equal(0, _fx.Count);
    }
}
