namespace Dotweave.Media;

/// <summary>
/// The game's icon: the logo's three woven dots on a dark rounded tile, painted at any square
/// size. The window uses it, and the build writes it out in the desktop's icon sizes.
/// </summary>
public static class AppIcon
{
    /// <summary>Paints the icon into a new <paramref name="size"/> by <paramref name="size"/> texture (transparent around the tile).</summary>
    public static Texture2D Paint(int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is at least 8 pixels across");
        var p = new Painter(size, size);
        float s = size;
        // A small margin, as icon themes expect, and corners round enough to read as a tile at 16 px.
        float margin = s * 0.04f;
        p.RoundedRect(margin, margin, s - 2 * margin, s - 2 * margin, s * 0.22f, Color.FromHex(0x1B2233));
        p.RoundedRectOutline(margin, margin, s - 2 * margin, s - 2 * margin, s * 0.22f, MathF.Max(1f, s * 0.015f), Color.FromHex(0x2C3650));

        // The logo's own layout (a 360 by 160 box), scaled to most of the tile and centred on it.
        float k = s * 0.78f / 360f;
        float ox = (s - 360f * k) / 2f, oy = (s - 160f * k) / 2f + s * 0.02f;
        var red = Color.FromHex(0xFF5C63);
        var yellow = Color.FromHex(0xFFC53D);
        var blue = Color.FromHex(0x45A2FF);
        float X(float x) => ox + x * k;
        float Y(float y) => oy + y * k;
        p.Line(X(60), Y(110), X(180), Y(48), 22 * k, red);
        p.Line(X(180), Y(48), X(300), Y(110), 22 * k, blue);
        p.Circle(X(60), Y(110), 40 * k, red);
        p.Circle(X(300), Y(110), 40 * k, blue);
        p.Circle(X(180), Y(48), 40 * k, yellow);
        return p.Done();
    }
}
