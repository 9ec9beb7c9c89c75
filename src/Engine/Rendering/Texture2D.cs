namespace CoilRush.Engine;

/// <summary>
/// CPU-side RGBA8 image. Pixels are packed as <see cref="Color.ToRgba32"/>, row 0 at the top.
/// Edits become visible to the renderer after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private static int s_nextId;

    public Texture2D(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan((long)width * height, 1L << 26, nameof(width));
        ArgumentNullException.ThrowIfNull(name);
        Width = width;
        Height = height;
        Name = name;
        Pixels = new uint[width * height];
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Unique per texture instance.</summary>
    public int Id { get; }

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    /// <summary>Row-major, Width·Height entries, index y·Width + x.</summary>
    public uint[] Pixels { get; }

    /// <summary>Where the renderer keeps its GPU copy.</summary>
    public object? BackendHandle { get; set; }

    public Color GetPixel(int x, int y) => Color.FromRgba32(Pixels[IndexOf(x, y)]);

    public void SetPixel(int x, int y, Color color) => Pixels[IndexOf(x, y)] = color.ToRgba32();

    public void Fill(Color color) => Array.Fill(Pixels, color.ToRgba32());

    /// <summary>Marks the pixels as changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    public override string ToString() => $"Texture2D '{Name}' #{Id} {Width}x{Height} v{Version}";

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width)
            throw new ArgumentOutOfRangeException(nameof(x), x, $"x must be in 0..{Width - 1}.");
        if ((uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(y), y, $"y must be in 0..{Height - 1}.");
        return y * Width + x;
    }
}
