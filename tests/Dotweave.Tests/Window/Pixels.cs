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

    /// <summary>The mean colour of a square of pixels around a window point (2r+1 across), in 0..1.</summary>
    public static Color Mean(Texture2D t, Vec2 p, int radius = 2)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
            {
                int x = Math.Clamp((int)p.x + dx, 0, t.width - 1), y = Math.Clamp((int)p.y + dy, 0, t.height - 1);
                int i = (y * t.width + x) * 4;
                r += t.Pixels[i];
                g += t.Pixels[i + 1];
                b += t.Pixels[i + 2];
                n++;
            }
        return new Color(r / n / 255f, g / n / 255f, b / n / 255f, 1);
    }

    /// <summary>Whether the mean colour around a window point is within <paramref name="tolerance"/> (0..255) of <paramref name="expected"/> in every channel.</summary>
    public static bool Near(Texture2D t, Vec2 p, Color expected, int tolerance)
    {
        var c = Mean(t, p);
        float tol = tolerance / 255f;
        return MathF.Abs(c.r - expected.r) <= tol && MathF.Abs(c.g - expected.g) <= tol && MathF.Abs(c.b - expected.b) <= tol;
    }

    /// <summary>The mean difference per channel, 0..1, between two pictures of one size over a square around a window point.</summary>
    public static float MeanDifference(Texture2D a, Texture2D b, Vec2 p, int radius)
    {
        long sum = 0, n = 0;
        for (int y = Math.Max(0, (int)p.y - radius); y <= Math.Min(a.height - 1, (int)p.y + radius); y++)
            for (int x = Math.Max(0, (int)p.x - radius); x <= Math.Min(a.width - 1, (int)p.x + radius); x++)
            {
                int i = (y * a.width + x) * 4;
                sum += Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]);
                n += 3;
            }
        return n == 0 ? 0 : sum / (n * 255f);
    }
}
