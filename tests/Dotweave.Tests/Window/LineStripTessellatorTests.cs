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
                if (d > r + 0.05f && cover > 0 && !InInnerFillet(p, pts, r, 0.05f)) outside++;
                if (strictly > 1 && d < r - 0.5f) overlaps++;
            }
        Assert.True(holes == 0, $"{name}: {holes} points of the stroke not covered");
        Assert.True(outside == 0, $"{name}: {outside} points outside the stroke covered");
        if (coveredOnce) Assert.True(overlaps == 0, $"{name}: {overlaps} points covered twice");
    }

    [Theory]
    [InlineData(new float[] { 0, 0, 80, 0, 80, 80 })]         // a square board's right angle
    [InlineData(new float[] { 0, 0, 60, 0, 90, 52 })]         // a hexagonal board's gentle bend
    [InlineData(new float[] { 0, 0, 60, 0, 30, 52 })]         // a hexagonal board's sharp bend
    public void The_inside_of_a_bend_is_round_not_a_point(float[] coords)
    {
        var pts = new Vec2[coords.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vec2(coords[2 * i], coords[2 * i + 1]);
        const float width = 20, r = width / 2;
        var t = new LineStripTessellator();
        t.Build(pts, width, Color.White, Color.White);
        // Points of the pocket between the two inner edges, just off the sharp corner, are filled...
        var (m, _, _, half, bis) = InnerCorner(pts, r);
        float rho = r * LineStripTessellator.InnerRoundness;
        float arcFromCorner = rho / MathF.Sin(half) - rho;
        Assert.True(Covered(t.Triangles, m + bis * (arcFromCorner * 0.5f)), "the inner corner is still a sharp point");
        // ...but the fillet is a small one: well into the pocket the background shows.
        Assert.False(Covered(t.Triangles, m + bis * (r * 2.5f)), "the fillet fills the whole pocket");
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

    /// <summary>The first bend's inside corner: the mitre point, the two ways along the inner edges, the pocket's half angle, its bisector.</summary>
    private static (Vec2 m, Vec2 ua, Vec2 ub, float half, Vec2 bis) InnerCorner(Vec2[] pts, float r)
    {
        var da = (pts[1] - pts[0]).Normalized;
        var db = (pts[2] - pts[1]).Normalized;
        float cross = Cross(da, db);
        float turn = MathF.Atan2(MathF.Abs(cross), Vec2.Dot(da, db));
        var inner = new Vec2(-da.y, da.x) * (cross > 0 ? 1 : -1);
        var m = pts[1] + inner * r - da * (r * MathF.Tan(turn / 2));
        var ua = -da;
        var ub = db;
        float half = MathF.Acos(Math.Clamp(Vec2.Dot(ua, ub), -1, 1)) / 2;
        return (m, ua, ub, half, (ua + ub).Normalized);
    }

    /// <summary>In the pocket a bend's inner fillet may fill: between the inner edges near the corner, outside the fillet's circle.</summary>
    private static bool InInnerFillet(Vec2 p, Vec2[] pts, float r, float slack)
    {
        var distinct = pts.Where((q, i) => i == 0 || Vec2.Distance(q, pts[i - 1]) >= 0.01f).ToArray();
        for (int j = 1; j + 1 < distinct.Length; j++)
        {
            var three = new[] { distinct[j - 1], distinct[j], distinct[j + 1] };
            if (MathF.Abs(Cross((three[1] - three[0]).Normalized, (three[2] - three[1]).Normalized)) < 1e-3f) continue;
            var (m, ua, ub, half, bis) = InnerCorner(three, r);
            float rho = r * LineStripTessellator.InnerRoundness;
            float tangent = rho / MathF.Tan(half);
            var centre = m + bis * (rho / MathF.Sin(half));
            // The arc is drawn as chords, which cut into its circle by up to a fifth of a pixel.
            if (Inside(p, m, m + ua * tangent, m + ub * tangent, -slack) && Vec2.Distance(p, centre) >= rho - 0.25f) return true;
        }
        return false;
    }

    private static bool Covered(List<LineVertex> tris, Vec2 p)
    {
        for (int k = 0; k < tris.Count; k += 3)
            if (Inside(p, tris[k].Position, tris[k + 1].Position, tris[k + 2].Position, 0)) return true;
        return false;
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
