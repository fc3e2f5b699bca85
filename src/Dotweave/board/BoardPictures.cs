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

    /// <summary>The hint guide: a bright dot inside a glow.</summary>
    public static Sprite Guide => Get("guide", 224, (p, c) =>
    {
        p.Glow(c, c, Px(0.42f), Color.White.WithAlpha(0.7f), 1.6f);
        p.Circle(c, c, Px(0.17f), Color.White);
    });
}
