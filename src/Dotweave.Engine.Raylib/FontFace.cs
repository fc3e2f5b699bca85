using System.Text;
using Raylib_cs;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// One typeface rasterized at a few sizes. Text is drawn from the atlas nearest above the asked
/// size so small labels stay crisp, but every advance comes from the largest atlas, scaled: the
/// width of a text is then exactly proportional to its size, the same for layout and for drawing.
/// </summary>
internal sealed class FontFace : IDisposable
{
    // Every size is rasterized on a worker while the window opens (see Prepare); an atlas goes to
    // the GPU the first time a text of its size is drawn, since a screen uses few sizes. Widths
    // come from the largest one's glyphs, which need no GPU at all.
    private readonly Font?[] _atlases;
    private readonly GlyphAtlas?[] _pending;
    private readonly int[] _sizes;
    private readonly bool _owned;
    private readonly float[] _asciiAdvance = new float[256];
    private readonly Dictionary<int, float> _otherAdvance = new();
    private readonly Font _metrics;

    private FontFace(Font metrics, int[] sizes, GlyphAtlas?[] pending, bool owned, string source)
    {
        _sizes = owned ? sizes : new[] { metrics.BaseSize };
        _atlases = new Font?[_sizes.Length];
        _pending = owned ? pending : new GlyphAtlas?[1];
        _owned = owned;
        Source = source;
        _metrics = metrics;
        for (int cp = 0; cp < _asciiAdvance.Length; cp++) _asciiAdvance[cp] = RawAdvance(cp);
    }

    /// <summary>The file the face was loaded from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>The font whose glyph advances define every width, on the GPU (raylib measures only a font that is).</summary>
    public Font MetricsFont => Atlas(_atlases.Length - 1);

    /// <summary>A face rasterized at every size but not yet on the GPU.</summary>
    public sealed record Raster(string? Path, int[] Sizes, GlyphAtlas?[] Atlases);

    /// <summary>
    /// Starts rasterizing the first of <paramref name="candidates"/> that can be read as a font, at
    /// every size, largest first. Needs no window: it runs while the window opens.
    /// </summary>
    public static Task<Raster> Prepare(IEnumerable<string> candidates, int[] sizes, int[] codepoints)
    {
        var ordered = sizes.Distinct().Order().ToArray();
        var paths = candidates.ToArray();
        return Task.Run(() =>
        {
            foreach (var path in paths)
            {
                byte[] file;
                try
                {
                    if (!File.Exists(path)) continue;
                    file = File.ReadAllBytes(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    continue;
                }
                if (GlyphAtlas.Rasterize(file, ordered[^1], codepoints) is not { } largest) continue;
                var atlases = new GlyphAtlas?[ordered.Length];
                atlases[^1] = largest;
                for (int i = 0; i < ordered.Length - 1; i++) atlases[i] = GlyphAtlas.Rasterize(file, ordered[i], codepoints);
                return new Raster(path, ordered, atlases);
            }
            return new Raster(null, ordered, new GlyphAtlas?[ordered.Length]);
        });
    }

    /// <summary>Puts a prepared face's largest atlas on the GPU; raylib's built-in font when nothing could be read. Needs the window.</summary>
    public static FontFace Load(Raster raster)
    {
        if (raster.Path != null && raster.Atlases[^1] is { } largest)
            return new FontFace(largest.Metrics(), raster.Sizes, raster.Atlases, owned: true, raster.Path);
        return new FontFace(RL.GetFontDefault(), raster.Sizes, raster.Atlases, owned: false, "built-in");
    }

    private unsafe float RawAdvance(int codepoint)
    {
        int index = RL.GetGlyphIndex(_metrics, codepoint);
        var glyph = _metrics.Glyphs[index];
        // The same rule raylib measures and draws with: the advance, or the glyph's box when a font has none.
        float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : _metrics.Recs[index].Width + glyph.OffsetX;
        return adv / _metrics.BaseSize;
    }

    private float Advance(int codepoint)
    {
        if ((uint)codepoint < (uint)_asciiAdvance.Length) return _asciiAdvance[codepoint];
        if (!_otherAdvance.TryGetValue(codepoint, out var a))
        {
            a = RawAdvance(codepoint);
            _otherAdvance[codepoint] = a;
        }
        return a;
    }

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += Advance(rune.Value);
        return w * fontSize;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, RColor tint)
    {
        var atlas = AtlasFor(fontSize);
        float x = position.X;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp != ' ' && cp != '\t' && !Rune.IsControl(rune)) RL.DrawTextCodepoint(atlas, cp, new Vector2(x, position.Y), fontSize, tint);
            x += Advance(cp) * fontSize;
        }
    }

    private Font AtlasFor(float fontSize)
    {
        int i = 0;
        while (i < _sizes.Length - 1 && _sizes[i] < fontSize * 0.95f) i++;
        return Atlas(i);
    }

    private Font Atlas(int i)
    {
        if (_atlases[i] is { } atlas) return atlas;
        if (_pending[i] is { } pending)
        {
            _atlases[i] = pending.Upload();
            _pending[i] = null;
        }
        else
        {
            // One that could not be made stays the largest, drawn smaller.
            _atlases[i] = i == _atlases.Length - 1 ? _metrics : Atlas(_atlases.Length - 1);
        }
        return _atlases[i]!.Value;
    }

    public void Dispose()
    {
        for (int i = 0; i < _pending.Length; i++)
        {
            _pending[i]?.Free();
            _pending[i] = null;
        }
        if (!_owned) return;
        uint largest = _atlases[^1]?.Texture.Id ?? 0;
        for (int i = 0; i < _atlases.Length; i++)
        {
            // The sizes that fell back to the largest share its font; it is freed once, as itself.
            if (_atlases[i] is { } f && (i == _atlases.Length - 1 || f.Texture.Id != largest)) RL.UnloadFont(f);
            _atlases[i] = null;
        }
    }
}
