using Dotweave.Engine.Raylib;

namespace Dotweave.Tests.Window;

/// <summary>
/// The strip's triangles are checked against the shape they must make: every point within half the
/// width of the path, covered once (never twice, or a translucent path shows seams).
/// </summary>
public sealed class LineStripTessellatorTests
{
    public static TheoryData<string, float, float[], bool> Strips => new()
    {
        { "straight with a point on the way", 20, new float[] { 0, 0, 50, 0, 120, 0 }, true },
        { "square-board bend", 20, new float[] { 0, 0, 80, 0, 80, 80, 160, 80 }, true },
        { "hexagonal bends", 16, new float[] { 0, 0, 60, 0, 90, 52, 60, 104, 120, 104 }, true },
        { "doubled point", 20, new float[] { 0, 0, 60, 0, 60, 0, 60, 60 }, true },
        { "single point", 20, new float[] { 30, 30 }, true },
        // Too sharp for the segments beside it: square ends under a disc, so coverage may double there.
        { "hairpin", 20, new float[] { 0, 0, 80, 0, 0, 6 }, false },
        { "stub shorter than the width", 30, new float[] { 0, 0, 80, 0, 80, 5, 160, 5 }, false },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void Covers_the_stroke_and_nothing_else(string name, float width, float[] coords, bool coveredOnce)
    {
        var pts = new Vec2[coords.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vec2(coords[2 * i], coords[2 * i + 1]);
        var t = new LineStripTessellator();
        t.Build(pts, width, Color.White, Color.White);
        var tris = t.Triangles;
        Assert.True(tris.Count % 3 == 0 && tris.Count > 0, name);

        float r = width / 2;
        int holes = 0, overlaps = 0, outside = 0;
        for (float y = -r - 4; y <= 110 + r + 4; y += 0.73f)
            for (float x = -r - 4; x <= 160 + r + 4; x += 0.73f)
            {
                var p = new Vec2(x, y);
                float d = DistanceToPath(p, pts);
                int cover = 0, strictly = 0;
                for (int k = 0; k < tris.Count; k += 3)
                {
                    if (Inside(p, tris[k].Position, tris[k + 1].Position, tris[k + 2].Position, 0)) cover++;
                    // A point on an edge two triangles share is not drawn twice by the rasterizer.
                    if (Inside(p, tris[k].Position, tris[k + 1].Position, tris[k + 2].Position, 1e-3f)) strictly++;
                }
                // Half a pixel of slack at the rim, where arcs are polygons.
                if (d < r - 0.5f && cover == 0) holes++;
                if (d > r + 0.05f && cover > 0) outside++;
                if (strictly > 1 && d < r - 0.5f) overlaps++;
            }
        Assert.True(holes == 0, $"{name}: {holes} points of the stroke not covered");
        Assert.True(outside == 0, $"{name}: {outside} points outside the stroke covered");
        if (coveredOnce) Assert.True(overlaps == 0, $"{name}: {overlaps} points covered twice");
    }

    [Fact]
    public void Colour_blends_along_the_length_not_by_point_count()
    {
        var t = new LineStripTessellator();
        // The middle point sits a quarter of the way along.
        t.Build(new[] { new Vec2(0, 0), new Vec2(25, 0), new Vec2(100, 0) }, 10, new Color(1, 0, 0, 1), new Color(0, 0, 1, 0));
        var atQuarter = t.Triangles.First(v => Vec2.Distance(v.Position, new Vec2(25, 5)) < 0.01f || Vec2.Distance(v.Position, new Vec2(25, -5)) < 0.01f);
        Assert.Equal(0.75f, atQuarter.Color.r, 0.001f);
        Assert.Equal(0.25f, atQuarter.Color.b, 0.001f);
        Assert.Equal(0.75f, atQuarter.Color.a, 0.001f);
    }

    [Fact]
    public void Nothing_for_no_points_or_no_width()
    {
        var t = new LineStripTessellator();
        t.Build(ReadOnlySpan<Vec2>.Empty, 10, Color.White, Color.White);
        Assert.Empty(t.Triangles);
        t.Build(new[] { new Vec2(0, 0), new Vec2(10, 0) }, 0, Color.White, Color.White);
        Assert.Empty(t.Triangles);
    }

    private static float DistanceToPath(Vec2 p, Vec2[] pts)
    {
        if (pts.Length == 1) return Vec2.Distance(p, pts[0]);
        float best = float.MaxValue;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var ab = pts[i + 1] - pts[i];
            float len2 = ab.SqrLength;
            float u = len2 > 0 ? Math.Clamp(Vec2.Dot(p - pts[i], ab) / len2, 0, 1) : 0;
            best = MathF.Min(best, Vec2.Distance(p, pts[i] + ab * u));
        }
        return best;
    }

    /// <summary>Inside the triangle by at least <paramref name="margin"/> pixels from every edge (0: edges count as inside).</summary>
    private static bool Inside(Vec2 p, Vec2 a, Vec2 b, Vec2 c, float margin)
    {
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f) return false;
        float s = MathF.Sign(area);
        return s * Cross(b - a, p - a) >= margin * (b - a).Length
            && s * Cross(c - b, p - b) >= margin * (c - b).Length
            && s * Cross(a - c, p - c) >= margin * (a - c).Length;
    }

    private static float Cross(Vec2 a, Vec2 b) => a.x * b.y - a.y * b.x;
}
