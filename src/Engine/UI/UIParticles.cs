using System.Numerics;

namespace CoilRush.Engine;

/// <summary>One particle of a <see cref="UIParticles"/>, in its emitter's reference units.</summary>
public struct UIParticle
{
    /// <summary>Offset from the emitter rect's centre; y down.</summary>
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public float Angle;
    public float Spin;
    public Color Tint;
}

/// <summary>
/// Particles drawn with the UI, over what is under them in the canvas (3D particles would lie
/// beneath every screen): bursts of textured quads thrown up from the centre of the object's rect,
/// falling, spinning and fading out, turned with the rect's ancestors. With
/// <see cref="UseRealTime"/> they move on real time, so a burst plays while the game's time
/// scale is 0 or a full-screen card holds time. They live in a fixed array, so playing allocates
/// nothing, and draw from a random source of their own, so a burst never shifts the game's draws.
/// </summary>
public sealed class UIParticles : Behaviour
{
    private UIParticle[] _particles = new UIParticle[64];
    private Rand? _rand;

    public int Count { get; private set; }
    public ReadOnlySpan<UIParticle> Particles => _particles.AsSpan(0, Count);

    /// <summary>What each particle shows; a plain square of its tint without one.</summary>
    public Texture2D? Texture { get; set; }

    public int BurstCount { get; set; } = 40;

    /// <summary>Launch speed in reference units a second; each particle gets 60 % to 100 % of it.</summary>
    public float Speed { get; set; } = 700f;

    /// <summary>Half the angle of the launch cone about straight up, in degrees.</summary>
    public float Spread { get; set; } = 60f;

    public float Gravity { get; set; } = 1100f;

    /// <summary>Seconds a particle lives, give or take a fifth.</summary>
    public float Lifetime { get; set; } = 1.6f;

    public float StartSize { get; set; } = 28f;
    public float EndSize { get; set; } = 18f;

    /// <summary>Largest turn in degrees a second, either way.</summary>
    public float SpinSpeed { get; set; } = 540f;

    /// <summary>Tints picked from at random; white when empty.</summary>
    public Color[] Tints { get; set; } = [];

    /// <summary>Advances by real time, ignoring the time scale and time holds.</summary>
    public bool UseRealTime { get; set; }

    public bool IsPlaying => Count > 0;

    public UIRect Rect { get; private set; } = null!;

    public int Capacity
    {
        get => _particles.Length;
        set { if (value > _particles.Length) Array.Resize(ref _particles, value); }
    }

    /// <summary>Throws a burst of <see cref="BurstCount"/>; the particles of an earlier one fly on.</summary>
    public void Play() => Emit(BurstCount);

    public void Clear() => Count = 0;

    public void Emit(int n)
    {
        _rand ??= new Rand(World.Rand.Seed ^ 0x0C0FE771);
        var rand = _rand;
        for (int i = 0; i < n && Count < _particles.Length; i++)
        {
            float a = rand.Range(-Spread, Spread) * MathUtil.Deg2Rad;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            _particles[Count++] = new UIParticle
            {
                Velocity = dir * Speed * rand.Range(0.6f, 1f),
                Life = Lifetime * rand.Range(0.8f, 1.2f),
                Size = StartSize,
                Angle = rand.Range(0f, 360f),
                Spin = rand.Range(-SpinSpeed, SpinSpeed),
                Tint = Tints.Length == 0 ? Color.White : Tints[rand.Range(0, Tints.Length)],
            };
        }
    }

    protected internal override void Update()
    {
        if (Count == 0) return;
        float dt = UseRealTime ? World.UnscaledDeltaTime : World.DeltaTime;
        if (dt <= 0f) return;
        int w = 0;
        for (int i = 0; i < Count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            p.Size = StartSize + (EndSize - StartSize) * (p.Age / p.Life);
            _particles[w++] = p;
        }
        Count = w;
    }

    /// <summary>The alpha a particle is drawn with: whole, then fading over the last third of its life.</summary>
    public static float AlphaOf(in UIParticle p)
    {
        float t = p.Life > 0f ? p.Age / p.Life : 1f;
        return t < 2f / 3f ? 1f : Math.Clamp((1f - t) * 3f, 0f, 1f);
    }

    internal override void OnAttached()
    {
        Rect = UIRect.Ensure(GameObject);
        Rect.Particles ??= this;
    }

    internal override void OnDetached()
    {
        if (Rect.Particles == this) Rect.Particles = null;
    }

    protected internal override void OnDisable() => Clear();
}
