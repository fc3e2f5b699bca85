namespace Dotweave.Engine.Raylib;

/// <summary>
/// The game's two faces, SemiBold for bold text and Regular for the rest, measured with the same
/// advances they are drawn with so the engine's layout matches the pixels.
/// </summary>
public sealed class RaylibFonts : IFontMetrics, IDisposable
{
    /// <summary>Atlas sizes in pixels: enough steps that no label is drawn from an atlas much larger than itself.</summary>
    private static readonly int[] AtlasSizes = { 18, 28, 44, 68, 104 };

    /// <summary>Extra leading, as a share of the size, split above and below the glyphs.</summary>
    public const float LineSpacing = 1.2f;

    private readonly FontFace _regular;
    private readonly FontFace _bold;

    /// <summary>Loads the faces from <paramref name="fontFolder"/>; must run after the window exists.</summary>
    public RaylibFonts(string fontFolder) : this(Prepare(fontFolder))
    {
    }

    /// <summary>Puts faces rasterized by <see cref="Prepare"/> on the GPU; must run after the window exists.</summary>
    internal RaylibFonts(Prepared prepared)
    {
        _regular = FontFace.Load(prepared.Regular.Result);
        _bold = FontFace.Load(prepared.Bold.Result);
    }

    /// <summary>Both faces being rasterized on workers.</summary>
    internal sealed record Prepared(Task<FontFace.Raster> Regular, Task<FontFace.Raster> Bold);

    /// <summary>
    /// Starts rasterizing the faces of <paramref name="fontFolder"/> at every atlas size. It needs
    /// no window, so the window opens meanwhile and the first frame does not wait for the glyphs.
    /// </summary>
    internal static Prepared Prepare(string fontFolder)
    {
        var codepoints = Codepoints();
        var regular = FontFace.Prepare(new[]
        {
            Path.Combine(fontFolder, "Inter-Regular.otf"),
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        }, AtlasSizes, codepoints);
        var bold = FontFace.Prepare(new[]
        {
            Path.Combine(fontFolder, "Inter-SemiBold.otf"),
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            Path.Combine(fontFolder, "Inter-Regular.otf"),
        }, AtlasSizes, codepoints);
        return new Prepared(regular, bold);
    }

    public string RegularSource => _regular.Source;
    public string BoldSource => _bold.Source;

    internal FontFace Face(bool bold) => bold ? _bold : _regular;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => Face(bold).Measure(text, fontSize);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>Printable Latin-1 and the punctuation a game's texts reach for.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2713 });
        return list.ToArray();
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}
