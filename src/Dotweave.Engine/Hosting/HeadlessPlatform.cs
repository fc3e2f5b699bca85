namespace Dotweave.Engine.Hosting;

/// <summary>
/// A platform without a window: a fixed screen size, approximate font metrics, and render
/// targets filled by a small software rasterizer (clears, rectangles, sprites and lines) so
/// captured pictures can be checked without native code.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly Dictionary<int, Texture2D> _targets = new();

    public HeadlessPlatform(int width = 1080, int height = 1920)
    {
        ScreenSize = new Int2(width, height);
    }

    public Int2 ScreenSize { get; set; }
    public IFontMetrics Fonts { get; } = new ApproximateFontMetrics();
    public int TargetFrameRate { get; private set; } = 60;

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    public void RenderToTarget(RenderTexture target, DrawList list)
    {
        if (!_targets.TryGetValue(target.Id, out var tex))
        {
            tex = new Texture2D(target.width, target.height);
            _targets[target.Id] = tex;
        }
        SoftwareRasterizer.Draw(list, tex);
    }

    public Texture2D ReadPixels(RenderTexture target)
    {
        if (!_targets.TryGetValue(target.Id, out var tex)) throw new InvalidOperationException("render target has not been rendered");
        var copy = new Texture2D(tex.width, tex.height);
        tex.Pixels.CopyTo(copy.Pixels, 0);
        copy.Apply();
        return copy;
    }

    public void ReleaseTarget(RenderTexture target) => _targets.Remove(target.Id);
}

/// <summary>Draws a draw list into a texture on the CPU: enough to tell a picture from a blank one.</summary>
public static class SoftwareRasterizer
{
    public static void Draw(DrawList list, Texture2D into)
    {
        var clip = (x0: 0f, y0: 0f, x1: (float)into.width, y1: (float)into.height);
        var stack = new Stack<(float, float, float, float)>();
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Clear:
                    FillRect(into, 0, 0, into.width, into.height, c.Color, clip, blend: false);
                    break;
                case DrawKind.Rect:
                    FillRect(into, c.X, c.Y, c.X + c.W, c.Y + c.H, c.Color, clip, blend: true);
                    break;
                case DrawKind.Sprite when c.Texture != null:
                    DrawSprite(into, c, clip);
                    break;
                case DrawKind.Line:
                    DrawStrip(into, list.Points.Slice(c.PointStart, c.PointCount), c.Width, c.Color, c.Color2, clip);
                    break;
                case DrawKind.PushClip:
                    stack.Push(clip);
                    clip = (MathF.Max(clip.x0, c.X), MathF.Max(clip.y0, c.Y), MathF.Min(clip.x1, c.X + c.W), MathF.Min(clip.y1, c.Y + c.H));
                    break;
                case DrawKind.PopClip:
                    if (stack.Count > 0) clip = stack.Pop();
                    break;
            }
        }
        into.Apply();
    }

    private static void Blend(Texture2D t, int x, int y, Color c, bool blend)
    {
        int i = (y * t.width + x) * 4;
        var p = t.Pixels;
        if (!blend || c.a >= 0.999f)
        {
            p[i] = (byte)(Math.Clamp(c.r, 0, 1) * 255);
            p[i + 1] = (byte)(Math.Clamp(c.g, 0, 1) * 255);
            p[i + 2] = (byte)(Math.Clamp(c.b, 0, 1) * 255);
            p[i + 3] = (byte)(Math.Clamp(c.a, 0, 1) * 255);
            return;
        }
        // Straight-alpha "over": the result stays right over a transparent target (a capture).
        float a = Math.Clamp(c.a, 0, 1);
        float da = p[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        p[i] = (byte)Math.Clamp((Math.Clamp(c.r, 0, 1) * a * 255 + p[i] * da * (1 - a)) / oa, 0, 255);
        p[i + 1] = (byte)Math.Clamp((Math.Clamp(c.g, 0, 1) * a * 255 + p[i + 1] * da * (1 - a)) / oa, 0, 255);
        p[i + 2] = (byte)Math.Clamp((Math.Clamp(c.b, 0, 1) * a * 255 + p[i + 2] * da * (1 - a)) / oa, 0, 255);
        p[i + 3] = (byte)Math.Clamp(oa * 255, 0, 255);
    }

    private static void FillRect(Texture2D t, float x0, float y0, float x1, float y1, Color c, (float x0, float y0, float x1, float y1) clip, bool blend)
    {
        int ix0 = (int)MathF.Max(0, MathF.Max(clip.x0, x0)), iy0 = (int)MathF.Max(0, MathF.Max(clip.y0, y0));
        int ix1 = (int)MathF.Min(t.width, MathF.Min(clip.x1, x1)), iy1 = (int)MathF.Min(t.height, MathF.Min(clip.y1, y1));
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++) Blend(t, x, y, c, blend);
    }

    private static void DrawSprite(Texture2D t, in DrawCommand c, (float x0, float y0, float x1, float y1) clip)
    {
        var src = c.Texture!;
        float cx = c.X + c.W * 0.5f, cy = c.Y + c.H * 0.5f;
        // Rotation is clockwise about the centre; sample each target pixel from the unrotated quad.
        float rad = c.Rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float ex = MathF.Abs(c.W * 0.5f * cos) + MathF.Abs(c.H * 0.5f * sin), ey = MathF.Abs(c.W * 0.5f * sin) + MathF.Abs(c.H * 0.5f * cos);
        int ix0 = (int)MathF.Max(0, MathF.Max(clip.x0, cx - ex)), iy0 = (int)MathF.Max(0, MathF.Max(clip.y0, cy - ey));
        int ix1 = (int)MathF.Min(t.width, MathF.Ceiling(MathF.Min(clip.x1, cx + ex))), iy1 = (int)MathF.Min(t.height, MathF.Ceiling(MathF.Min(clip.y1, cy + ey)));
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
                float u = lx / c.W + 0.5f, v = ly / c.H + 0.5f;
                if (u < 0 || u >= 1 || v < 0 || v >= 1) continue;
                float sx = c.SrcW >= 0 ? c.SrcX + u * c.SrcW : c.SrcX - (1 - u) * c.SrcW;
                float sy = c.SrcH >= 0 ? c.SrcY + v * c.SrcH : c.SrcY - (1 - v) * c.SrcH;
                int px = Math.Clamp((int)sx, 0, src.width - 1), py = Math.Clamp((int)sy, 0, src.height - 1);
                var s = src.GetPixel(px, py) * c.Color;
                if (s.a > 0.004f) Blend(t, x, y, s, blend: true);
            }
    }

    /// <summary>A strip of thick segments whose colour runs from the first point to the last.</summary>
    private static void DrawStrip(Texture2D t, ReadOnlySpan<Vec2> pts, float width, Color from, Color to, (float x0, float y0, float x1, float y1) clip)
    {
        if (pts.Length == 1)
        {
            DrawThickSegment(t, pts[0], pts[0], width, from, clip);
            return;
        }
        float total = 0;
        for (int i = 0; i + 1 < pts.Length; i++) total += Vec2.Distance(pts[i], pts[i + 1]);
        float along = 0;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            float len = Vec2.Distance(pts[i], pts[i + 1]);
            float mid = total > 0 ? (along + len * 0.5f) / total : 0;
            DrawThickSegment(t, pts[i], pts[i + 1], width, Color.Lerp(from, to, mid), clip);
            along += len;
        }
    }

    private static void DrawThickSegment(Texture2D t, Vec2 a, Vec2 b, float width, Color c, (float x0, float y0, float x1, float y1) clip)
    {
        float r = MathF.Max(0.5f, width * 0.5f);
        int ix0 = (int)MathF.Max(MathF.Max(0, clip.x0), MathF.Min(a.x, b.x) - r), iy0 = (int)MathF.Max(MathF.Max(0, clip.y0), MathF.Min(a.y, b.y) - r);
        int ix1 = (int)MathF.Min(MathF.Min(t.width, clip.x1), MathF.Max(a.x, b.x) + r + 1), iy1 = (int)MathF.Min(MathF.Min(t.height, clip.y1), MathF.Max(a.y, b.y) + r + 1);
        var ab = b - a;
        float len2 = MathF.Max(1e-6f, ab.SqrLength);
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                var p = new Vec2(x + 0.5f, y + 0.5f);
                float tt = Math.Clamp(Vec2.Dot(p - a, ab) / len2, 0, 1);
                if (Vec2.Distance(p, a + ab * tt) <= r) Blend(t, x, y, c, blend: true);
            }
    }
}
