/*
 * Simulates short-lived particles on the CPU and exposes the live ones as a span. They fill the
 * first Count slots of one array: Emit appends there, and Update ages, moves and recolours them
 * while closing the gaps left by expired ones. Enabling lists the effect in
 * World.Render.Particles; disabling delists it and clears it, so a stream needs Play again
 * afterwards.
 */
using System.Numerics;

namespace CoilRush.Engine;

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public Color Color;
}

/// <summary>
/// A small CPU particle system: bursts (eat sparks, splashes) or a steady stream (boost trail,
/// aura). Particles live in a fixed array, so playing allocates nothing.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private Particle[] _particles = new Particle[64];
    /// <summary>
    /// Fraction of a particle the stream still owes, kept between frames so that low rates are not
    /// rounded away.
    /// </summary>
    private float _emitCarry;

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    public int BurstCount { get; set; } = 12;
    public float Speed { get; set; } = 4f;
    public float Lifetime { get; set; } = 0.5f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public float Gravity { get; set; }
    /// <summary>Particles per second while playing as a stream; 0 for bursts only.</summary>
    public float EmissionRate { get; set; }
    public bool IsEmitting { get; private set; }
    public bool WorldSpace { get; set; } = true;
    public float SpawnRadius { get; set; }
    public Mesh Shape { get; set; } = MeshFactory.Sphere();

    public int Capacity
    {
        get => _particles.Length;
        // Only grows; a smaller value is ignored, so live particles are not cut off. Resizing
        // replaces the array, so a span taken earlier still views the old one.
        set { if (value > _particles.Length) Array.Resize(ref _particles, value); }
    }

    /// <summary>Emits a burst, and starts the stream when it has an emission rate.</summary>
    public void Play()
    {
        Emit(BurstCount);
        if (EmissionRate > 0) IsEmitting = true;
    }

    public void Stop() => IsEmitting = false;

    public void Clear() { Count = 0; IsEmitting = false; }

    public void Emit(int n)
    {
        var origin = Transform.Position;
        var rand = World.Rand;
        for (int i = 0; i < n; i++)
        {
            // When the array is full the rest of the burst is dropped; only Capacity makes room.
            if (Count >= _particles.Length) break;
            // Y is at least 0.2, so the direction always points upwards.
            var dir = new Vector3(rand.Range(-1f, 1f), rand.Range(0.2f, 1f), rand.Range(-1f, 1f));
            if (dir.LengthSquared() > 1e-6f) dir = Vector3.Normalize(dir);
            var offset = SpawnRadius > 0 ? new Vector3(rand.Range(-1f, 1f), 0, rand.Range(-1f, 1f)) * SpawnRadius : Vector3.Zero;
            _particles[Count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * Speed * rand.Range(0.6f, 1f),
                Life = Lifetime * rand.Range(0.8f, 1.2f),
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    protected internal override void Update()
    {
        var dt = World.DeltaTime;
        if (IsEmitting && EmissionRate > 0)
        {
            // At a rate of 40 and a dt of 1/60 the carry reaches 0.67 and emits nothing; next
            // frame it reaches 1.33, emits one and keeps 0.33.
            _emitCarry += EmissionRate * dt;
            var n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0) Emit(n);
        }
        int w = 0;
        for (int i = 0; i < Count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            // Skipping here drops the particle, and keeps a Life of zero from reaching the
            // division below.
            if (p.Age >= p.Life) continue;
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Life;
            p.Size = StartSize + (EndSize - StartSize) * t;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            // The struct was copied out, so it must be stored back. w never passes i, so no unread
            // slot is overwritten.
            _particles[w++] = p;
        }
        Count = w;
    }

    protected internal override void OnEnable() => World.Render.Particles.Add(this);

    protected internal override void OnDisable()
    {
        Clear();
        World.Render.Particles.Remove(this);
    }
}
