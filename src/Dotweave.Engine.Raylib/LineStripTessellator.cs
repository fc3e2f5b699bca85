namespace Dotweave.Engine.Raylib;

/// <summary>
/// Turns a thick line strip into triangles that cover every pixel once: segments end square,
/// the outside of each bend is filled with a round wedge and the inside meets at the mitre point,
/// rounded off by a small fillet, so a path is round inside and out and a translucent path shows
/// no darker seams at its joints. Caps are half discs. Only bends too sharp for the neighbouring
/// segments (a hairpin, a stub shorter than the line is thick) fall back to a full disc over
/// square ends.
/// </summary>
public sealed class LineStripTessellator
{
    /// <summary>How far a polygonal arc may stray from the true circle, in pixels.</summary>
    private const float ArcTolerance = 0.2f;

    /// <summary>Radius of the fillet in the inside corner of a bend, as a share of half the width.</summary>
    public const float InnerRoundness = 0.6f;

    private Vec2[] _points = new Vec2[16];
    private float[] _along = new float[16];
    private JointKind[] _joints = new JointKind[16];
    private Vec2[] _mitre = new Vec2[16];
    private readonly List<LineVertex> _polygon = new(8);

    private enum JointKind : byte { Straight, Clean, Overlap }

    /// <summary>Triangles of the last strip, three vertices each.</summary>
    public List<LineVertex> Triangles { get; } = new(256);

    public void Build(ReadOnlySpan<Vec2> input, float width, Color start, Color end)
    {
        Triangles.Clear();
        float r = width * 0.5f;
        if (r <= 0 || input.Length == 0) return;

        int n = Dedupe(input);
        float total = _along[n - 1];
        if (n == 1)
        {
            Sector(_points[0], r, 0, MathF.Tau, start);
            return;
        }

        for (int j = 1; j < n - 1; j++) _joints[j] = Classify(j, r);
        // A bend may only eat into a segment as far as half of it when the other end bends too.
        for (int j = 1; j < n - 1; j++)
        {
            if (_joints[j] != JointKind.Clean) continue;
            float m = MitreDepth(j, r);
            float before = _along[j] - _along[j - 1], after = _along[j + 1] - _along[j];
            float roomBefore = j - 1 > 0 && _joints[j - 1] != JointKind.Straight ? before * 0.5f : before;
            float roomAfter = j + 1 < n - 1 && _joints[j + 1] != JointKind.Straight ? after * 0.5f : after;
            if (m > roomBefore || m > roomAfter) _joints[j] = JointKind.Overlap;
        }
        for (int j = 1; j < n - 1; j++)
            if (_joints[j] == JointKind.Clean) _mitre[j] = MitrePoint(j, r);

        for (int i = 0; i + 1 < n; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            var d = Direction(i);
            var nrm = new Vec2(-d.y, d.x);
            var ca = ColorAt(start, end, total, i);
            var cb = ColorAt(start, end, total, i + 1);
            _polygon.Clear();

            // Start edge, from the -normal side to the +normal side.
            if (i > 0 && _joints[i] == JointKind.Clean)
            {
                bool innerPlus = InnerIsPlus(i);
                if (innerPlus) { Add(a - nrm * r, ca); Add(a, ca); Add(_mitre[i], ca); }
                else { Add(_mitre[i], ca); Add(a, ca); Add(a + nrm * r, ca); }
            }
            else { Add(a - nrm * r, ca); Add(a + nrm * r, ca); }

            // End edge, from the +normal side back to the -normal side.
            if (i + 1 < n - 1 && _joints[i + 1] == JointKind.Clean)
            {
                bool innerPlus = InnerIsPlus(i + 1);
                if (innerPlus) { Add(_mitre[i + 1], cb); Add(b, cb); Add(b - nrm * r, cb); }
                else { Add(b + nrm * r, cb); Add(b, cb); Add(_mitre[i + 1], cb); }
            }
            else { Add(b + nrm * r, cb); Add(b - nrm * r, cb); }

            for (int k = 1; k + 1 < _polygon.Count; k++)
            {
                Triangles.Add(_polygon[0]);
                Triangles.Add(_polygon[k]);
                Triangles.Add(_polygon[k + 1]);
            }
        }

        for (int j = 1; j < n - 1; j++)
        {
            var c = ColorAt(start, end, total, j);
            switch (_joints[j])
            {
                case JointKind.Clean:
                {
                    // The wedge on the outside of the bend, from one segment's square end to the next one's.
                    bool innerPlus = InnerIsPlus(j);
                    var da = Direction(j - 1);
                    var db = Direction(j);
                    var outA = innerPlus ? new Vec2(da.y, -da.x) : new Vec2(-da.y, da.x);
                    var outB = innerPlus ? new Vec2(db.y, -db.x) : new Vec2(-db.y, db.x);
                    float a0 = MathF.Atan2(outA.y, outA.x);
                    float sweep = MathF.Atan2(Cross(outA, outB), Vec2.Dot(outA, outB));
                    Sector(_points[j], r, a0, sweep, c);
                    InnerFillet(j, r, c);
                    break;
                }
                case JointKind.Overlap:
                    Sector(_points[j], r, 0, MathF.Tau, c);
                    break;
            }
        }

        var d0 = Direction(0);
        float startAngle = MathF.Atan2(d0.x, -d0.y);
        Sector(_points[0], r, startAngle, MathF.PI, start);
        var dl = Direction(n - 2);
        float endAngle = MathF.Atan2(-dl.x, dl.y);
        Sector(_points[n - 1], r, endAngle, MathF.PI, end);
    }

    /// <summary>
    /// Rounds the inside corner of bend <paramref name="j"/>: fills the pocket between the two inner
    /// edges and a circle of radius r * <see cref="InnerRoundness"/> touching both, as far as the
    /// segments have room left beyond their mitre.
    /// </summary>
    private void InnerFillet(int j, float r, Color c)
    {
        var m = _mitre[j];
        var da = Direction(j - 1);
        var db = Direction(j);
        // Along the inner edges, away from the corner: back along the first segment, on along the second.
        var ua = -da;
        var ub = db;
        float half = MathF.Acos(Math.Clamp(Vec2.Dot(ua, ub), -1f, 1f)) * 0.5f; // half the pocket's angle
        if (half < 1e-3f || half > MathF.PI * 0.5f - 1e-3f) return;
        float depth = MitreDepth(j, r);
        float room = MathF.Min(_along[j] - _along[j - 1], _along[j + 1] - _along[j]) * 0.5f - depth;
        float rho = MathF.Min(r * InnerRoundness, room * MathF.Tan(half));
        if (rho <= 0.05f) return;
        float tangent = rho / MathF.Tan(half);
        var t1 = m + ua * tangent;
        var t2 = m + ub * tangent;
        var bis = (ua + ub).Normalized;
        var centre = m + bis * (rho / MathF.Sin(half));
        var from = t1 - centre;
        float a0 = MathF.Atan2(from.y, from.x);
        var to = t2 - centre;
        float sweep = MathF.Atan2(Cross(from, to), Vec2.Dot(from, to));
        float step = rho > ArcTolerance ? 2f * MathF.Acos(1f - ArcTolerance / rho) : MathF.PI / 2;
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / step), 2, 48);
        var prev = t1;
        for (int k = 1; k <= steps; k++)
        {
            float ang = a0 + sweep * k / steps;
            var next = k == steps ? t2 : centre + new Vec2(MathF.Cos(ang), MathF.Sin(ang)) * rho;
            Triangles.Add(new LineVertex(m, c));
            Triangles.Add(new LineVertex(prev, c));
            Triangles.Add(new LineVertex(next, c));
            prev = next;
        }
    }

    private void Add(Vec2 p, Color c) => _polygon.Add(new LineVertex(p, c));

    private int Dedupe(ReadOnlySpan<Vec2> input)
    {
        if (_points.Length < input.Length)
        {
            int size = Math.Max(input.Length, _points.Length * 2);
            _points = new Vec2[size];
            _along = new float[size];
            _joints = new JointKind[size];
            _mitre = new Vec2[size];
        }
        int n = 0;
        float along = 0;
        foreach (var p in input)
        {
            if (n > 0)
            {
                float step = Vec2.Distance(p, _points[n - 1]);
                // Points on top of each other have no direction to join along.
                if (step < 0.01f) continue;
                along += step;
            }
            _points[n] = p;
            _along[n] = along;
            n++;
        }
        return n;
    }

    private Vec2 Direction(int segment)
    {
        var d = _points[segment + 1] - _points[segment];
        return d / (_along[segment + 1] - _along[segment]);
    }

    private static float Cross(Vec2 a, Vec2 b) => a.x * b.y - a.y * b.x;

    private JointKind Classify(int j, float r)
    {
        var da = Direction(j - 1);
        var db = Direction(j);
        float cross = Cross(da, db), dot = Vec2.Dot(da, db);
        if (MathF.Abs(cross) < 1e-4f) return dot > 0 ? JointKind.Straight : JointKind.Overlap;
        return JointKind.Clean;
    }

    private bool InnerIsPlus(int j) => Cross(Direction(j - 1), Direction(j)) > 0;

    /// <summary>How far along each segment the insides of a bend meet: r * tan(half the turn).</summary>
    private float MitreDepth(int j, float r)
    {
        var da = Direction(j - 1);
        var db = Direction(j);
        float turn = MathF.Atan2(MathF.Abs(Cross(da, db)), Vec2.Dot(da, db));
        return r * MathF.Tan(turn * 0.5f);
    }

    private Vec2 MitrePoint(int j, float r)
    {
        var da = Direction(j - 1);
        var na = new Vec2(-da.y, da.x);
        float side = InnerIsPlus(j) ? 1f : -1f;
        return _points[j] + na * (side * r) - da * MitreDepth(j, r);
    }

    private Color ColorAt(Color start, Color end, float total, int i)
    {
        if (total <= 0) return start;
        float t = _along[i] / total;
        return new Color(start.r + (end.r - start.r) * t, start.g + (end.g - start.g) * t,
            start.b + (end.b - start.b) * t, start.a + (end.a - start.a) * t);
    }

    /// <summary>A fan of triangles around <paramref name="centre"/>, from angle <paramref name="from"/> sweeping <paramref name="sweep"/> radians.</summary>
    private void Sector(Vec2 centre, float r, float from, float sweep, Color c)
    {
        float step = r > ArcTolerance ? 2f * MathF.Acos(1f - ArcTolerance / r) : MathF.PI / 2;
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / step), 2, 96);
        var prev = centre + new Vec2(MathF.Cos(from), MathF.Sin(from)) * r;
        for (int k = 1; k <= steps; k++)
        {
            float ang = from + sweep * k / steps;
            var next = centre + new Vec2(MathF.Cos(ang), MathF.Sin(ang)) * r;
            Triangles.Add(new LineVertex(centre, c));
            Triangles.Add(new LineVertex(prev, c));
            Triangles.Add(new LineVertex(next, c));
            prev = next;
        }
    }
}
