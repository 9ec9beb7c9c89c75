namespace CoilRush.Engine;

/// <summary>One seeded random source per world, so the same seed and inputs replay the same game.</summary>
public sealed class Rand
{
    private Random _random;

    public Rand(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); Draws = 0; }

    /// <summary>Draws since the last seeding: with the seed, where the source stands (a replay's checksums compare it).</summary>
    public long Draws { get; private set; }

    /// <summary>A whole number from min to max, both included (a draw from 3 to 4 gives 3 or 4).</summary>
    public int RangeInclusive(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        Draws++;
        return (int)(min + (long)(_random.NextDouble() * ((long)max - min + 1)));
    }

    /// <summary>Unity-style integer range: max excluded (unless equal to min).</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        Draws++;
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float from min to max, both ends possible.</summary>
    public float Range(float min, float max)
    {
        Draws++;
        return min + (float)_random.NextDouble() * (max - min);
    }

    public float Value
    {
        get
        {
            Draws++;
            return (float)_random.NextDouble();
        }
    }

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        var a = Range(0f, MathF.PI * 2f);
        var r = MathF.Sqrt(Value);
        return new(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
}
