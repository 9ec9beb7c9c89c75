using System.Diagnostics;
using System.Numerics;
using System.Text;
using CoilRush.Engine;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = CoilRush.Engine.Color;

namespace CoilRush.Desktop;

/// <summary>
/// The machine's installed sans-serif font (regular and bold), rasterised at a ladder of pixel sizes
/// so text is drawn at most a little smaller than it was rasterised: crisp from 720p to 4K.
/// Falls back to raylib's built-in font when no TTF is installed. Drawing allocates nothing.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private static readonly int[] s_sizes = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 200, 256];

    // The font files and what is rasterised ahead are the process's: a worker may start on them
    // before the window opens (RasteriseAhead), and each size is made there at most once.
    private static readonly Lazy<(string? Regular, string? Bold)> s_files = new(FindFiles);
    private static readonly Lazy<byte[]?> s_regularFile = new(() => Read(s_files.Value.Regular));
    private static readonly Lazy<byte[]?> s_boldFile = new(() => Read(s_files.Value.Bold));
    private static readonly int[] s_codepoints = BuildCodepoints();
    private static readonly Lazy<RasterisedFont?>[] s_aheadRegular = AheadSlots(bold: false);
    private static readonly Lazy<RasterisedFont?>[] s_aheadBold = AheadSlots(bold: true);
    // 1 once a cache has taken the slot's font (or it was freed): a later cache rasterises its own.
    private static readonly int[] s_takenRegular = new int[s_sizes.Length];
    private static readonly int[] s_takenBold = new int[s_sizes.Length];
    private static Task? s_ahead;

    // At a UI scale of 1 the game's text reaches 160 px bold (titles as they pop in) and 40 px regular.
    private const float AheadBoldPx = 160f;
    private const float AheadRegularPx = 40f;

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Rl.Font?[] _regular = new Rl.Font?[s_sizes.Length];
    private readonly Rl.Font?[] _bold = new Rl.Font?[s_sizes.Length];
    private byte[] _utf8 = new byte[256];
    // Where the UI's lines are kept drawn; null draws every line directly.
    private TextAtlas? _atlas;
    private readonly List<(int Start, int Length)> _lines = new();

    public FontCache(Log log)
    {
        (_regularPath, _boldPath) = s_files.Value;
        if (_regularPath == null) log.Warning("No TrueType font found on this machine; using raylib's built-in font.");
        else log.Info($"UI font: {_regularPath}");
    }

    private static (string?, string?) FindFiles()
    {
        var regular = Find("DejaVu Sans", ["dejavu/DejaVuSans.ttf", "liberation/LiberationSans-Regular.ttf", "liberation2/LiberationSans-Regular.ttf",
            "segoeui.ttf", "arial.ttf", "Supplemental/Arial.ttf", "Arial.ttf"]);
        var bold = Find("DejaVu Sans:bold", ["dejavu/DejaVuSans-Bold.ttf", "liberation/LiberationSans-Bold.ttf", "liberation2/LiberationSans-Bold.ttf",
            "segoeuib.ttf", "arialbd.ttf", "Supplemental/Arial Bold.ttf", "Arial Bold.ttf"]) ?? regular;
        return (regular, bold);
    }

    private static byte[]? Read(string? path)
    {
        if (path == null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static Lazy<RasterisedFont?>[] AheadSlots(bool bold)
    {
        var slots = new Lazy<RasterisedFont?>[s_sizes.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            int size = s_sizes[i];
            slots[i] = new Lazy<RasterisedFont?>(() => Rasterise(bold, size));
        }
        return slots;
    }

    private static RasterisedFont? Rasterise(bool bold, int size) =>
        (bold ? s_boldFile.Value : s_regularFile.Value) is { } file ? RasterisedFont.Make(file, size, s_codepoints) : null;

    /// <summary>
    /// Starts rasterising, on a worker, every size a window at this UI scale is likely to draw, so
    /// its first frames and its first Play only upload them (a size took 1-20 ms on the window's
    /// thread, ten of them in the first frame). Once per process; the later calls do nothing.
    /// </summary>
    public static void RasteriseAhead(float uiScale)
    {
        if (s_ahead != null) return;
        int bold = Slot(AheadBoldPx * uiScale), regular = Slot(AheadRegularPx * uiScale);
        var task = new Task(() =>
        {
            // Smallest first: the small sizes are the most used, and the quickest.
            for (int i = 0; i <= bold; i++)
            {
                if (Volatile.Read(ref s_takenBold[i]) == 0) _ = s_aheadBold[i].Value;
                if (i <= regular && Volatile.Read(ref s_takenRegular[i]) == 0) _ = s_aheadRegular[i].Value;
            }
        });
        if (Interlocked.CompareExchange(ref s_ahead, task, null) == null) task.Start(TaskScheduler.Default);
    }

    /// <summary><see cref="RasteriseAhead(float)"/> for a window of this size (the game's canvases: 1280x720, half width, half height).</summary>
    public static void RasteriseAhead(int width, int height) =>
        RasteriseAhead(Canvas.ComputeScaleFactor(new Vector2(width, height), new Vector2(1280f, 720f), 0.5f));

    private static int Slot(float px)
    {
        int i = 0;
        while (i < s_sizes.Length - 1 && s_sizes[i] < px) i++;
        return i;
    }

    private static string? Find(string pattern, string[] knownRelative)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p != null)
            {
                var path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path)) return path;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: try the usual folders below.
        }
        foreach (var root in FontFolders())
            foreach (var rel in knownRelative)
            {
                var p = Path.Combine(root, rel);
                if (File.Exists(p)) return p;
            }
        return null;
    }

    /// <summary>Where each system keeps its fonts: Linux without fontconfig, Windows, macOS.</summary>
    internal static IEnumerable<string> FontFolders()
    {
        if (OperatingSystem.IsWindows())
        {
            var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (windows.Length > 0) yield return windows;
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
            yield break;
        }
        yield return "/usr/share/fonts/truetype";
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange("•·…–—−×÷≤≥°€←↑→↓▲▼▶◀■□●○★☆♥♦♣♠✓✔✕✖♪".Select(ch => (int)ch));
        return list.Distinct().ToArray();
    }

    public Rl.Font Get(float px, bool bold)
    {
        int i = Slot(px);
        var slots = bold ? _bold : _regular;
        if (slots[i] is { } f) return f;
        var font = GetFontDefault();
        if ((bold ? _boldPath : _regularPath) != null)
        {
            // The process's rasterised size when no cache took it yet (waiting for the worker if it
            // is making it now), else one of our own.
            var taken = bold ? s_takenBold : s_takenRegular;
            var made = Interlocked.Exchange(ref taken[i], 1) == 0
                ? (bold ? s_aheadBold : s_aheadRegular)[i].Value
                : Rasterise(bold, s_sizes[i]);
            if (made != null)
            {
                font = made.Upload();
                if (font.Texture.Id == 0) font = GetFontDefault();
                else SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
            }
        }
        slots[i] = font;
        return font;
    }

    private static float Spacing(Rl.Font font, float px) =>
        font.Texture.Id == GetFontDefault().Texture.Id ? px / 10f : 0f;

    private int EncodeToBuffer(ReadOnlySpan<char> text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > _utf8.Length) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return n;
    }

    public Vector2 Measure(ReadOnlySpan<char> line, float px, bool bold)
    {
        if (line.IsEmpty) return new Vector2(0, px);
        var font = Get(px, bold);
        EncodeToBuffer(line);
        fixed (byte* p = _utf8) return MeasureTextEx(font, (sbyte*)p, px, Spacing(font, px));
    }

    /// <summary>One line, top-left at <paramref name="pos"/>, with an optional outline drawn under it.</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 pos, float px, bool bold, EColor color, EColor outline, float outlineWidth)
    {
        if (line.IsEmpty || color.A <= 0f && outline.A <= 0f) return;
        var font = Get(px, bold);
        float spacing = Spacing(font, px);
        EncodeToBuffer(line);
        fixed (byte* p = _utf8)
        {
            var text = (sbyte*)p;
            if (outlineWidth > 0f && outline.A > 0f)
            {
                var oc = Renderer.ToRl(outline);
                // Four diagonal copies: each one pushes every straight edge out by the full width, so
                // the rim matches eight directions while the software rasteriser fills half the quads.
                float w = outlineWidth;
                DrawTextEx(font, text, pos + new Vector2(-w, -w), px, spacing, oc);
                DrawTextEx(font, text, pos + new Vector2(w, -w), px, spacing, oc);
                DrawTextEx(font, text, pos + new Vector2(-w, w), px, spacing, oc);
                DrawTextEx(font, text, pos + new Vector2(w, w), px, spacing, oc);
            }
            if (color.A > 0f) DrawTextEx(font, text, pos, px, spacing, Renderer.ToRl(color));
        }
    }

    /// <summary>Keeps the UI's lines drawn in <paramref name="atlas"/> from now on (see <see cref="DrawInRect"/>'s keep).</summary>
    public void KeepLinesIn(TextAtlas? atlas) => _atlas = atlas;

    /// <summary>
    /// A line the atlas may keep: drawn from it when it is there, else directly. In the atlas's
    /// prepare pass nothing is drawn: a missing line is only given a place (see <see cref="TextAtlas.Reserve"/>).
    /// </summary>
    private void DrawLineKept(string text, int start, int length, Vector2 pos, float px, bool bold, EColor color, EColor outline, float outlineWidth)
    {
        var atlas = _atlas!;
        bool rim = outlineWidth > 0f && outline.A > 0f;
        var origin = new Vector2(MathF.Floor(pos.X), MathF.Floor(pos.Y));
        var key = new TextAtlas.Key(text, start, length, px, bold, color, rim ? outline : default, rim ? outlineWidth : 0f, pos - origin);
        if (atlas.Preparing)
        {
            if (!atlas.TryGet(key, out _)) atlas.Reserve(key, Measure(key.Chars, px, bold));
            return;
        }
        if (atlas.TryGet(key, out var slot)) atlas.Draw(slot, origin);
        else DrawLine(key.Chars, pos, px, bold, color, outline, outlineWidth);
    }

    /// <summary>Draws a line the atlas was asked to keep into it, at its place there.</summary>
    internal void DrawIntoAtlas(in TextAtlas.Key key, Vector2 at) =>
        DrawLine(key.Chars, at, key.Px, key.Bold, key.Fill, key.Rim, key.Width);

    /// <summary>A single line centred on a point (labels over heads).</summary>
    public void DrawCentered(string text, Vector2 centre, float px, bool bold, EColor color, EColor outline, float outlineWidth)
    {
        var size = Measure(text, px, bold);
        DrawLine(text, centre - size * 0.5f, px, bold, color, outline, outlineWidth);
    }

    /// <summary>
    /// Text placed inside a rectangle by alignment; breaks at newlines and wraps at spaces to the
    /// width. With <paramref name="keep"/> its lines are drawn from the atlas when it holds them.
    /// </summary>
    public void DrawInRect(string text, Vector4 rect, float px, bool bold, TextAlign align, EColor color, EColor outline, float outlineWidth, bool keep = false)
    {
        keep &= _atlas != null;
        // The prepare pass looks up the lines that may be kept and draws nothing.
        if (!keep && _atlas is { Preparing: true }) return;
        if (string.IsNullOrEmpty(text) || px < 1f) return;
        BreakLines(text, rect.Z, px, bold);
        float lineHeight = px * 1.15f;
        float total = px + (_lines.Count - 1) * lineHeight;

        int col = (int)align % 3;   // 0 left, 1 centre, 2 right
        int row = (int)align / 3;   // 0 top, 1 middle, 2 bottom
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.W - total) * 0.5f,
            _ => rect.Y + rect.W - total,
        };
        foreach (var (start, length) in _lines)
        {
            var line = text.AsSpan(start, length);
            float w = col == 0 ? 0 : Measure(line, px, bold).X;
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Z - w) * 0.5f,
                _ => rect.X + rect.Z - w,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (keep) DrawLineKept(text, start, length, at, px, bold, color, outline, outlineWidth);
            else DrawLine(line, at, px, bold, color, outline, outlineWidth);
            y += lineHeight;
        }
    }

    private void BreakLines(string text, float maxWidth, float px, bool bold)
    {
        _lines.Clear();
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > lineStart && text[i - 1] == '\r' ? i - 1 : i;
            Wrap(text, lineStart, end, maxWidth, px, bold);
            lineStart = i + 1;
        }
    }

    private void Wrap(string text, int start, int end, float maxWidth, float px, bool bold)
    {
        // Fits, or no width to wrap to: one line.
        if (maxWidth <= px || Measure(text.AsSpan(start, end - start), px, bold).X <= maxWidth + 0.5f)
        {
            _lines.Add((start, end - start));
            return;
        }
        int lineStart = start;
        int lastBreak = -1;
        for (int i = start; i <= end; i++)
        {
            if (i < end && text[i] != ' ') continue;
            if (Measure(text.AsSpan(lineStart, i - lineStart), px, bold).X > maxWidth + 0.5f && lastBreak > lineStart)
            {
                _lines.Add((lineStart, lastBreak - lineStart));
                lineStart = lastBreak + 1;
            }
            lastBreak = i;
        }
        if (lineStart < end) _lines.Add((lineStart, end - lineStart));
    }

    public void Dispose()
    {
        // What was rasterised ahead and never drawn goes with the window.
        s_ahead?.Wait();
        foreach (var (ahead, taken) in new[] { (s_aheadRegular, s_takenRegular), (s_aheadBold, s_takenBold) })
            for (int i = 0; i < ahead.Length; i++)
                if (Interlocked.Exchange(ref taken[i], 1) == 0 && ahead[i].IsValueCreated) ahead[i].Value?.Free();

        var def = GetFontDefault().Texture.Id;
        foreach (var slots in new[] { _regular, _bold })
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] is { } f && f.Texture.Id != def) UnloadFont(f);
                slots[i] = null;
            }
    }
}
