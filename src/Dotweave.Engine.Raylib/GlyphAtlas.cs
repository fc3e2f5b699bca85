using Raylib_cs;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// A typeface rasterized at one size, still in memory: the glyphs and their packed atlas image.
/// Making it needs no window, so it runs on a worker while the window opens; only
/// <see cref="Upload"/> touches the GPU and must run on the window's thread.
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    // raylib's own padding around each glyph, so the atlas matches what LoadFontEx would make.
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private RImage _image;
    private readonly int _count;

    private GlyphAtlas(GlyphInfo* glyphs, Rectangle* recs, RImage image, int size, int count)
    {
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
        Size = size;
        _count = count;
    }

    public int Size { get; }

    /// <summary>Rasterizes <paramref name="file"/> (TrueType or OpenType bytes) at <paramref name="size"/> pixels; null when it cannot be read as a font.</summary>
    public static GlyphAtlas? Rasterize(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = RL.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var image = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            if (image.Data == null || recs == null)
            {
                RL.UnloadFontData(glyphs, codepoints.Length);
                if (recs != null) RL.MemFree(recs);
                return null;
            }
            return new GlyphAtlas(glyphs, recs, image, size, codepoints.Length);
        }
    }

    /// <summary>
    /// The glyphs as a font without its texture: enough to measure with (advances and boxes), not
    /// to draw. It shares the glyphs <see cref="Upload"/> hands over later.
    /// </summary>
    public Font Metrics()
    {
        if (_glyphs == null) throw new InvalidOperationException("the atlas was uploaded or freed already");
        return new Font { BaseSize = Size, GlyphCount = _count, GlyphPadding = Padding, Recs = _recs, Glyphs = _glyphs };
    }

    /// <summary>Puts the atlas on the GPU and hands the glyphs over to the returned font (freed with UnloadFont).</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("the atlas was uploaded or freed already");
        var texture = RL.LoadTextureFromImage(_image);
        RL.UnloadImage(_image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font { BaseSize = Size, GlyphCount = _count, GlyphPadding = Padding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
        _glyphs = null;
        _recs = null;
        _image = default;
        return font;
    }

    /// <summary>Frees an atlas that was never uploaded.</summary>
    public void Free()
    {
        if (_glyphs == null) return;
        RL.UnloadImage(_image);
        RL.UnloadFontData(_glyphs, _count);
        RL.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }
}
