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
    // The smaller atlases are rasterized the first time a text of their size is drawn: a screen
    // uses few sizes, and making all of them up front was a good share of the wait for the first
    // frame. The largest one, which every width comes from, is made at once.
    private readonly Font?[] _atlases;
    private readonly int[] _sizes;
    private readonly string? _path;
    private readonly int[] _codepoints;
    private readonly bool _owned;
    private readonly float[] _asciiAdvance = new float[256];
    private readonly Dictionary<int, float> _otherAdvance = new();
    private readonly Font _metrics;

    private FontFace(Font metrics, int[] sizes, string? path, int[] codepoints, bool owned, string source)
    {
        _sizes = owned ? sizes : new[] { metrics.BaseSize };
        _atlases = new Font?[_sizes.Length];
        _atlases[^1] = metrics;
        _path = path;
        _codepoints = codepoints;
        _owned = owned;
        Source = source;
        _metrics = metrics;
        for (int cp = 0; cp < _asciiAdvance.Length; cp++) _asciiAdvance[cp] = RawAdvance(cp);
    }

    /// <summary>The file the face was loaded from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>The font whose glyph advances define every width.</summary>
    public Font MetricsFont => _metrics;

    /// <summary>Loads the first of <paramref name="candidates"/> that raylib can read; the built-in font if none.</summary>
    public static FontFace Load(IEnumerable<string> candidates, int[] sizes, int[] codepoints)
    {
        int largest = sizes.Max();
        var ordered = sizes.Distinct().Order().ToArray();
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            if (TryLoad(path, largest, codepoints) is { } metrics) return new FontFace(metrics, ordered, path, codepoints, owned: true, path);
        }
        return new FontFace(RL.GetFontDefault(), sizes, null, codepoints, owned: false, "built-in");
    }

    private static Font? TryLoad(string path, int size, int[] codepoints)
    {
        var f = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (!RL.IsFontValid(f) || f.BaseSize != size || f.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            if (RL.IsFontValid(f) && f.Texture.Id != RL.GetFontDefault().Texture.Id) RL.UnloadFont(f);
            return null;
        }
        RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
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
        if (_atlases[i] is { } atlas) return atlas;
        // One that cannot be made stays the largest, drawn smaller.
        _atlases[i] = (_path != null ? TryLoad(_path, _sizes[i], _codepoints) : null) ?? _metrics;
        return _atlases[i]!.Value;
    }

    public void Dispose()
    {
        if (!_owned) return;
        for (int i = 0; i < _atlases.Length; i++)
        {
            if (_atlases[i] is { } f && (i == _atlases.Length - 1 || f.Texture.Id != _metrics.Texture.Id)) RL.UnloadFont(f);
            _atlases[i] = null;
        }
    }
}
