namespace Dotweave.Engine;

/// <summary>
/// Paints anti-aliased shapes into a texture on the CPU: every picture of the game is made with
/// it at start-up. Shapes are drawn from signed distances, so edges stay smooth at any size;
/// colours are composited "over" what is already there. Coordinates are pixels, y down.
/// </summary>
public sealed class Painter
{
    public Painter(int width, int height)
    {
        Texture = new Texture2D(width, height);
    }

    public Texture2D Texture { get; }
    public int Width => Texture.width;
    public int Height => Texture.height;

    /// <summary>Finishes painting: the texture is uploaded when next drawn.</summary>
    public Texture2D Done()
    {
        Texture.Apply();
        return Texture;
    }

    public Sprite ToSprite(float pixelsPerUnit = 100f, float border = 0)
    {
        Done();
        return new Sprite(Texture, new Rect(0, 0, Width, Height), new Vec2(0.5f, 0.5f), pixelsPerUnit, border, border, border, border);
    }

    /// <summary>Composites <paramref name="c"/> at coverage <paramref name="coverage"/> over pixel (x, y).</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.a * coverage, 0, 1);
        if (a <= 0) return;
        var p = Texture.Pixels;
        int i = (y * Width + x) * 4;
        float da = p[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.r : k == 1 ? c.g : c.b;
            float dst = p[i + k] / 255f;
            float v = (src * a + dst * da * (1 - a)) / oa;
            p[i + k] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        }
        p[i + 3] = (byte)Math.Clamp((int)MathF.Round(oa * 255f), 0, 255);
    }

    /// <summary>Fills every pixel whose signed distance (negative inside) is below zero, with a one-pixel soft edge.</summary>
    public void FillDistance(Func<float, float, float> distance, Color c, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float d = distance(x + 0.5f, y + 0.5f);
                float cov = Math.Clamp(0.5f - d, 0, 1);
                if (cov > 0) Blend(x, y, c, cov);
            }
    }

    public void Circle(float cx, float cy, float r, Color c) =>
        FillDistance((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, c,
            (int)(cx - r - 2), (int)(cy - r - 2), (int)(cx + r + 3), (int)(cy + r + 3));

    /// <summary>A ring of <paramref name="thickness"/> centred on radius <paramref name="r"/>.</summary>
    public void Ring(float cx, float cy, float r, float thickness, Color c) =>
        FillDistance((x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - thickness * 0.5f, c,
            (int)(cx - r - thickness - 2), (int)(cy - r - thickness - 2), (int)(cx + r + thickness + 3), (int)(cy + r + thickness + 3));

    public static float RoundedRectDistance(float x, float y, float rx, float ry, float w, float h, float radius)
    {
        float hx = w * 0.5f, hy = h * 0.5f;
        float px = MathF.Abs(x - (rx + hx)) - (hx - radius), py = MathF.Abs(y - (ry + hy)) - (hy - radius);
        float ox = MathF.Max(px, 0), oy = MathF.Max(py, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(px, py), 0) - radius;
    }

    public void RoundedRect(float x, float y, float w, float h, float radius, Color c) =>
        FillDistance((px, py) => RoundedRectDistance(px, py, x, y, w, h, radius), c, (int)x - 1, (int)y - 1, (int)(x + w) + 2, (int)(y + h) + 2);

    public void RoundedRectOutline(float x, float y, float w, float h, float radius, float thickness, Color c) =>
        FillDistance((px, py) => MathF.Abs(RoundedRectDistance(px, py, x, y, w, h, radius) + thickness * 0.5f) - thickness * 0.5f, c,
            (int)x - 1, (int)y - 1, (int)(x + w) + 2, (int)(y + h) + 2);

    /// <summary>A thick segment with round caps.</summary>
    public void Line(float ax, float ay, float bx, float by, float width, Color c)
    {
        float r = width * 0.5f;
        FillDistance((x, y) =>
        {
            float abx = bx - ax, aby = by - ay;
            float t = Math.Clamp(((x - ax) * abx + (y - ay) * aby) / MathF.Max(1e-6f, abx * abx + aby * aby), 0, 1);
            float dx = x - (ax + abx * t), dy = y - (ay + aby * t);
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }, c, (int)(MathF.Min(ax, bx) - r - 2), (int)(MathF.Min(ay, by) - r - 2), (int)(MathF.Max(ax, bx) + r + 3), (int)(MathF.Max(ay, by) + r + 3));
    }

    /// <summary>A filled convex or concave polygon (even-odd), anti-aliased by distance to its edges.</summary>
    public void Polygon(ReadOnlySpan<Vec2> points, Color c)
    {
        var pts = points.ToArray();
        float minX = pts.Min(p => p.x), maxX = pts.Max(p => p.x), minY = pts.Min(p => p.y), maxY = pts.Max(p => p.y);
        FillDistance((x, y) =>
        {
            bool inside = false;
            float best = float.MaxValue;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                if ((b.y > y) != (a.y > y) && x < (a.x - b.x) * (y - b.y) / (a.y - b.y) + b.x) inside = !inside;
                var ab = b - a;
                float t = Math.Clamp(Vec2.Dot(new Vec2(x, y) - a, ab) / MathF.Max(1e-6f, ab.SqrLength), 0, 1);
                best = MathF.Min(best, Vec2.Distance(new Vec2(x, y), a + ab * t));
            }
            return inside ? -best : best;
        }, c, (int)minX - 2, (int)minY - 2, (int)maxX + 3, (int)maxY + 3);
    }

    /// <summary>Vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> over the whole texture.</summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Color.Lerp(top, bottom, Height <= 1 ? 0 : y / (float)(Height - 1));
            for (int x = 0; x < Width; x++) Blend(x, y, c, 1f);
        }
    }

    /// <summary>A soft radial glow: full colour at the centre fading to nothing at radius <paramref name="r"/>.</summary>
    public void Glow(float cx, float cy, float r, Color c, float falloff = 2f)
    {
        for (int y = Math.Max(0, (int)(cy - r)); y < Math.Min(Height, (int)(cy + r) + 1); y++)
            for (int x = Math.Max(0, (int)(cx - r)); x < Math.Min(Width, (int)(cx + r) + 1); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
                if (d < 1) Blend(x, y, c, MathF.Pow(1 - d, falloff));
            }
    }
}
