using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace CoilRush.Desktop;

/// <summary>
/// One size of a TrueType font rasterised on the CPU (glyph metrics, glyph images and the atlas),
/// as raylib's LoadFontEx makes it but without its GPU upload, so any thread can make it; the
/// window's thread uploads the atlas once, and the font it returns owns the rest.
/// </summary>
internal sealed unsafe class RasterisedFont
{
    // raylib's padding around each glyph of a TrueType atlas (FONT_TTF_DEFAULT_CHARS_PADDING).
    private const int Padding = 4;

    private readonly int _size;
    private readonly int _count;
    private Rl.GlyphInfo* _glyphs;
    private Rl.Rectangle* _recs;
    private Rl.Image _atlas;

    private RasterisedFont(int size, int count, Rl.GlyphInfo* glyphs, Rl.Rectangle* recs, Rl.Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>Rasterises <paramref name="codepoints"/> at <paramref name="size"/> pixels; null when the file holds no usable font.</summary>
    public static RasterisedFont? Make(byte[] file, int size, int[] codepoints)
    {
        Rl.GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(data, file.Length, size, cps, codepoints.Length, Rl.FontType.Default);
        if (glyphs == null) return null;
        Rl.Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // As LoadFontEx leaves them: each glyph's image cut from the atlas (ImageDrawText reads them).
        for (int i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = ImageFromImage(atlas, recs[i]);
        }
        return new RasterisedFont(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>Uploads the atlas (the window's thread); the font returned owns the glyphs and is freed with UnloadFont.</summary>
    public Rl.Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("This font was already uploaded or freed.");
        var texture = LoadTextureFromImage(_atlas);
        UnloadImage(_atlas);
        var font = new Rl.Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        _atlas = default;
        return font;
    }

    /// <summary>Frees what was never uploaded.</summary>
    public void Free()
    {
        if (_glyphs == null) return;
        UnloadFontData(_glyphs, _count);
        MemFree(_recs);
        UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
