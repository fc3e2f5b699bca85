namespace Dotweave.Board;

/// <summary>
/// The board's own pictures, painted once on first use at 256 pixels to a world unit so they stay
/// crisp on the largest window. All are white (or white with alpha) so a renderer's tint gives
/// them their colour.
/// </summary>
public static class BoardPictures
{
    public const float PixelsPerUnit = 256f;

    private static readonly PictureCache Cache = new("board-");

    private static Sprite Get(string key, int size, Action<Painter, float> paint) =>
        Cache.Paint(key, size, size, p => paint(p, size / 2f), PixelsPerUnit);

    private static float Px(float worldUnits) => worldUnits * PixelsPerUnit;

    /// <summary>A hidden node's dot and a multi node's required-colour dot.</summary>
    public static Sprite SmallCircle => Get("small", 96, (p, c) => p.Circle(c, c, Px(0.12f), Color.White));

    /// <summary>A start node: a big disc with a faint rim of the same colour around it.</summary>
    public static Sprite BigCircle => Get("big", 320, (p, c) =>
    {
        p.Circle(c, c, Px(0.58f), Color.White.WithAlpha(0.16f));
        p.Circle(c, c, Px(0.46f), Color.White);
    });

    /// <summary>The ring of a node that admits one given colour: bold, so the colour reads at a glance.</summary>
    public static Sprite ColorCircle => Get("ring-color", 256, (p, c) => p.Ring(c, c, Px(0.34f), Px(0.075f), Color.White));

    /// <summary>The ring of a node that admits any colour: thin and quiet.</summary>
    public static Sprite WhiteCircle => Get("ring-any", 256, (p, c) => p.Ring(c, c, Px(0.34f), Px(0.045f), Color.White));

    /// <summary>
    /// A path through a single, teleport or (second path) multi node: a solid bead in the path's
    /// colour, so the line runs into it without a darker crescent between line and rim.
    /// </summary>
    public static Sprite PathRing => Get("path-ring", 256, (p, c) => p.Circle(c, c, Px(0.41f), Color.White));

    /// <summary>The first path through a multi node: a bead over the crossing.</summary>
    public static Sprite PathBead => Get("path-bead", 160, (p, c) => p.Circle(c, c, Px(0.25f), Color.White));

    /// <summary>The head marker's disc.</summary>
    public static Sprite Head => Get("head", 192, (p, c) => p.Circle(c, c, Px(0.32f), Color.White));

    /// <summary>The halo that breathes around the head marker.</summary>
    public static Sprite Halo => Get("halo", 320, (p, c) => p.Glow(c, c, Px(0.6f), Color.White, 0.6f));

    /// <summary>An expanding ring for pulses and bursts.</summary>
    public static Sprite PulseRing => Get("pulse", 256, (p, c) => p.Ring(c, c, Px(0.44f), Px(0.06f), Color.White));

    /// <summary>A spark: a small soft glow.</summary>
    public static Sprite Spark => Get("spark", 64, (p, c) => p.Glow(c, c, c - 1, Color.White, 1.3f));

    /// <summary>How many distinct colour symbols there are; palette entries past the last share them in turn.</summary>
    public const int SymbolCount = 9;

    /// <summary>
    /// A small shape that tells a path colour by form for players who cannot rely on colour: one
    /// per palette entry, drawn in the middle of a start dot and of the path's head.
    /// </summary>
    public static Sprite Symbol(int index) => Get("symbol" + index % SymbolCount, 128, (p, c) =>
    {
        var w = Color.White;
        float r = c * 0.62f;
        Vec2[] Regular(int corners, float radius, float turn)
        {
            var pts = new Vec2[corners];
            for (int i = 0; i < corners; i++)
            {
                float a = turn + i * MathF.Tau / corners;
                pts[i] = new Vec2(c + MathF.Cos(a) * radius, c + MathF.Sin(a) * radius);
            }
            return pts;
        }
        switch (index % SymbolCount)
        {
            case 0: p.Polygon(Regular(3, r * 1.1f, -MathF.PI / 2), w); break;           // triangle
            case 1: p.RoundedRect(c - r * 0.8f, c - r * 0.8f, r * 1.6f, r * 1.6f, r * 0.15f, w); break; // square
            case 2: p.Polygon(Regular(4, r * 1.05f, 0), w); break;                     // diamond
            case 3:                                                                   // star
            {
                var pts = new Vec2[10];
                for (int i = 0; i < 10; i++)
                {
                    float a = -MathF.PI / 2 + i * MathF.PI / 5;
                    float k = i % 2 == 0 ? r * 1.1f : r * 0.45f;
                    pts[i] = new Vec2(c + MathF.Cos(a) * k, c + MathF.Sin(a) * k);
                }
                p.Polygon(pts, w);
                break;
            }
            case 4: p.Line(c - r, c, c + r, c, r * 0.5f, w); p.Line(c, c - r, c, c + r, r * 0.5f, w); break;           // plus
            case 5:
                p.Line(c - r * 0.75f, c - r * 0.75f, c + r * 0.75f, c + r * 0.75f, r * 0.45f, w);
                p.Line(c - r * 0.75f, c + r * 0.75f, c + r * 0.75f, c - r * 0.75f, r * 0.45f, w); break;             // cross
            case 6: p.Ring(c, c, r * 0.72f, r * 0.36f, w); break;                        // ring
            case 7: p.Polygon(Regular(6, r, MathF.PI / 6), w); break;                   // hexagon
            default: p.RoundedRect(c - r, c - r * 0.3f, r * 2, r * 0.6f, r * 0.3f, w); break; // bar
        }
    });

    /// <summary>The hint guide: a bright dot inside a glow.</summary>
    public static Sprite Guide => Get("guide", 224, (p, c) =>
    {
        p.Glow(c, c, Px(0.42f), Color.White.WithAlpha(0.7f), 1.6f);
        p.Circle(c, c, Px(0.17f), Color.White);
    });
}
