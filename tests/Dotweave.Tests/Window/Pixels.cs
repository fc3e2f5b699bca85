namespace Dotweave.Tests.Window;

/// <summary>Looking at read-back pictures.</summary>
public static class Pixels
{
    public static (int r, int g, int b, int a) At(Texture2D t, int x, int y)
    {
        int i = (y * t.width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    /// <summary>Fails with the colour found when the pixel is not within <paramref name="tolerance"/> of the expected RGB.</summary>
    public static void AssertColor(Texture2D t, int x, int y, int r, int g, int b, int tolerance = 12, string what = "")
    {
        var p = At(t, x, y);
        bool ok = Math.Abs(p.r - r) <= tolerance && Math.Abs(p.g - g) <= tolerance && Math.Abs(p.b - b) <= tolerance;
        Assert.True(ok, $"{what} at ({x},{y}): expected ({r},{g},{b}), found ({p.r},{p.g},{p.b})");
    }

    /// <summary>Pixels in a rectangle brighter than <paramref name="threshold"/> in every channel.</summary>
    public static int CountBright(Texture2D t, int x0, int y0, int x1, int y1, int threshold = 160)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(t.height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.width, x1); x++)
            {
                var p = At(t, x, y);
                if (p.r > threshold && p.g > threshold && p.b > threshold) n++;
            }
        return n;
    }
}
