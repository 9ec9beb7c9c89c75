using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = CoilRush.Engine.Color;

namespace CoilRush.Desktop;

/// <summary>
/// The UI's lines of text, drawn once into a render texture and then drawn from it as one quad a
/// line. An outlined line is five passes over its glyphs (four rim copies and the fill); the
/// software rasteriser pays for each glyph quad, so a HUD redrawn every frame cost about a
/// millisecond. Lines are kept in the texture with their passes composited premultiplied, so the
/// quad laid over the frame gives the pixels the passes would have given (to rounding).
///
/// The texture can only be drawn into between frames' scenes: lines missing from it are found
/// in a prepare pass over the frame's UI before the 3D scene (<see cref="BeginPrepare"/>), drawn
/// into it together, and a line not prepared is drawn directly.
/// </summary>
internal sealed unsafe class TextAtlas : IDisposable
{
    internal const int Width = 2048, Height = 1024;
    // The largest line kept; a bigger one is drawn directly.
    private const int MaxLineWidth = 1024, MaxLineHeight = 256;

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>A line as drawn: its characters, size, face, colours, rim and where it falls within a pixel.</summary>
    internal readonly struct Key(string text, int start, int length, float px, bool bold, EColor fill, EColor rim, float width, Vector2 frac)
    {
        public readonly string Text = text;
        public readonly int Start = start, Length = length;
        public readonly float Px = px, Width = width;
        public readonly bool Bold = bold;
        public readonly EColor Fill = fill, Rim = rim;
        public readonly Vector2 Frac = frac;

        public ReadOnlySpan<char> Chars => Text.AsSpan(Start, Length);
    }

    private sealed class KeyComparer : IEqualityComparer<Key>
    {
        public bool Equals(Key a, Key b) =>
            a.Px == b.Px && a.Width == b.Width && a.Bold == b.Bold && a.Fill == b.Fill && a.Rim == b.Rim
            && a.Frac == b.Frac && a.Chars.SequenceEqual(b.Chars);

        public int GetHashCode(Key k) =>
            HashCode.Combine(string.GetHashCode(k.Chars), k.Px, k.Width, k.Bold, k.Fill, k.Rim, k.Frac);
    }

    /// <summary>Where a line lies in the texture; <see cref="Margin"/> pixels of it lie left of and above the line's whole-pixel origin.</summary>
    internal readonly record struct Slot(int X, int Y, int W, int H, int Margin);

    private readonly Dictionary<Key, Slot> _slots = new(new KeyComparer());
    // The lines met in this frame's and the last frame's prepare pass that are not kept yet.
    private HashSet<Key> _metNow = new(new KeyComparer()), _metBefore = new(new KeyComparer());
    private readonly List<(Key Key, Slot Slot)> _jobs = new();
    private readonly Rl.RenderTexture2D _target;
    // Rows of lines of one height class each, so a big title does not leave a tall gap above a row of small lines.
    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private int _top;
    private bool _full;

    /// <summary>Lines drawn into the texture so far (a steady HUD adds none a frame).</summary>
    public int LinesMade { get; private set; }

    /// <summary>Times the texture filled up and started over.</summary>
    public int Resets { get; private set; }

    /// <summary>True between <see cref="BeginPrepare"/> and <see cref="EndPrepare"/>: lines are looked up, not drawn.</summary>
    public bool Preparing { get; private set; }

    /// <summary>Starts a frame's prepare pass; a texture that filled up last frame starts over now.</summary>
    public void BeginPrepare()
    {
        if (_full)
        {
            // Starts over at the top; each new line's place is cleared as it is drawn.
            _slots.Clear();
            _metNow.Clear();
            _shelves.Clear();
            _top = 0;
            _full = false;
            Resets++;
        }
        (_metBefore, _metNow) = (_metNow, _metBefore);
        _metNow.Clear();
        Preparing = true;
    }

    /// <summary>The line's place, if it is in the texture.</summary>
    public bool TryGet(in Key key, out Slot slot) => _slots.TryGetValue(key, out slot);

    /// <summary>
    /// In the prepare pass: gives a missing line of this size a place, to be drawn at
    /// <see cref="EndPrepare"/>; false when it is not kept (yet). A line is kept from its second
    /// frame in a row: one that changes every frame (a fade, a counter running) would only add a
    /// pass into the texture to each frame.
    /// </summary>
    public bool Reserve(in Key key, Vector2 size)
    {
        if (!Preparing || _full) return false;
        if (_slots.ContainsKey(key)) return true;
        if (!_metBefore.Contains(key))
        {
            _metNow.Add(key);
            return false;
        }
        // Room for the rim, the glyphs' overhang past their advance and below the size, and the
        // fraction of a pixel the line starts at.
        int margin = (int)MathF.Ceiling(key.Width) + 2 + (int)MathF.Ceiling(key.Px / 8f);
        int w = (int)MathF.Ceiling(size.X) + 2 * margin + 1;
        int h = (int)MathF.Ceiling(key.Px * 1.3f) + 2 * margin + 1;
        if (w > MaxLineWidth || h > MaxLineHeight) return false;
        if (!Place(w, h, out int x, out int y))
        {
            // Drawn directly until the next frame starts the texture over.
            _full = true;
            return false;
        }
        var slot = new Slot(x, y, w, h, margin);
        _slots.Add(key, slot);
        _jobs.Add((key, slot));
        return true;
    }

    /// <summary>First fit on the shelves of the line's height class (an eighth of its height to spare), else a new shelf.</summary>
    private bool Place(int w, int h, out int x, out int y)
    {
        int height = h + h / 8;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (shelf.Height < h || shelf.Height > height || shelf.X + w > Width) continue;
            (x, y) = (shelf.X, shelf.Y);
            _shelves[i] = shelf with { X = shelf.X + w };
            return true;
        }
        (x, y) = (0, _top);
        if (_top + height > Height) return false;
        _shelves.Add((_top, height, w));
        _top += height;
        return true;
    }

    private TextAtlas(Rl.RenderTexture2D target) => _target = target;

    /// <summary>An atlas with its render texture made now (as the window opens, so no frame pays for it); null when there is none to be had.</summary>
    public static TextAtlas? TryCreate()
    {
        var target = LoadRenderTexture(Width, Height);
        return target.Id != 0 ? new TextAtlas(target) : null;
    }

    /// <summary>
    /// Ends the prepare pass: draws the missing lines into the texture with <paramref name="draw"/>
    /// (the line at a point, as it would be drawn on screen). Call before the frame's scene.
    /// </summary>
    public void EndPrepare(DrawLineAt draw)
    {
        Preparing = false;
        if (_jobs.Count == 0) return;
        BeginTextureMode(_target);
        // Each pass blends over the last as it would on screen, and the coverage adds up in alpha:
        // the texture holds the passes composited, premultiplied.
        Rl.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(Rl.BlendMode.CustomSeparate);
        foreach (var (key, slot) in CollectionsMarshal.AsSpan(_jobs))
        {
            // The place may hold a line from before the atlas started over.
            BeginScissorMode(slot.X, slot.Y, slot.W, slot.H);
            ClearBackground(new Rl.Color(0, 0, 0, 0));
            EndScissorMode();
            draw(key, new Vector2(slot.X + slot.Margin, slot.Y + slot.Margin) + key.Frac);
        }
        EndBlendMode();
        EndTextureMode();
        LinesMade += _jobs.Count;
        _jobs.Clear();
    }

    public delegate void DrawLineAt(in Key key, Vector2 at);

    /// <summary>Draws a kept line with its whole-pixel origin at <paramref name="origin"/>.</summary>
    public void Draw(in Slot slot, Vector2 origin)
    {
        // The texture's rows run bottom-up; a negative height reads them top-down.
        var source = new Rl.Rectangle(slot.X, Height - slot.Y - slot.H, slot.W, -slot.H);
        var dest = new Rl.Rectangle(origin.X - slot.Margin, origin.Y - slot.Margin, slot.W, slot.H);
        BeginBlendMode(Rl.BlendMode.AlphaPremultiply);
        DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Rl.Color.White);
        EndBlendMode();
    }

    public void Dispose()
    {
        UnloadRenderTexture(_target);
        _slots.Clear();
    }
}
