/*
 * Builds icons from a few painter shapes when their properties are first read and keeps the
 * sprites in Cache under string keys, so a new picture needs a key of its own. Get hands the size
 * and the paint callback to the cache; some callbacks use StarPoints for outlines, or ClearDisc
 * and ClearRect to cut parts away. Order inside a callback matters: later shapes cover earlier
 * ones, and a cut removes only what is already painted. Sprites with their own colours, such as
 * Logo and Box, need a white image tint to show them unchanged.
 */
namespace Dotweave.Scenes;

/// <summary>
/// The screens' icons and shapes, painted once in white (images tint them) at 128 px, except the
/// logo and the pills. Painter coordinates run y down.
/// </summary>
public static class ScreenIcons
{
    private static readonly PictureCache Cache = new();

    /// <summary>
    /// The border is given only for shapes meant to be sliced. UiKit.Button picks sliced drawing
    /// from the background's HasBorder, so a stretchable background needs one.
    /// </summary>
    private static Sprite Get(string key, int w, int h, Action<Painter> paint, float border = 0) => Cache.Paint(key, w, h, paint, 100, border);

    private static readonly Color W = Color.White;

    /// <summary>A pill that stays round at any height (sliced; corners shrink to half the height).</summary>
    public static Sprite Pill => Get("pill", 200, 200, p => p.RoundedRect(0, 0, 200, 200, 100, W), 99);

    /// <summary>A rounded card with a generous radius, sliced.</summary>
    public static Sprite Card => Get("card56", 160, 160, p => p.RoundedRect(0, 0, 160, 160, 56, W), 60);

    /// <summary>A rounded tile, sliced: level buttons' locked look and the chapter cards.</summary>
    public static Sprite Tile => Get("tile", 120, 120, p => p.RoundedRect(0, 0, 120, 120, 36, W), 40);

    /// <summary>A rounded tile outline: an open level.</summary>
    public static Sprite TileOutline => Get("tileOutline", 120, 120, p => p.RoundedRectOutline(2, 2, 116, 116, 34, 9, W), 40);

    /// <summary>An outline tile with a small filled corner badge: a solved level.</summary>
    public static Sprite TileDone => Get("tileDone", 170, 170, p =>
    {
        // The fill has 16% opacity, so a single tint gives both a faint body and the solid outline
        // drawn over it.
        p.RoundedRect(4, 4, 162, 162, 46, new Color(1, 1, 1, 0.16f));
        p.RoundedRectOutline(4, 4, 162, 162, 46, 12, W);
    }, 56);

    public static Sprite Disc => Get("disc", 128, 128, p => p.Circle(64, 64, 62, W));

    /// <summary>The game's mark: three dots woven together by two strokes.</summary>
    public static Sprite Logo => Get("logo", 360, 160, p =>
    {
        var red = Color.FromHex(0xFF5C63);
        var yellow = Color.FromHex(0xFFC53D);
        var blue = Color.FromHex(0x45A2FF);
        // Strokes come before dots so the dots hide their ends; the yellow dot covers the point
        // (180, 48) where red and blue meet.
        p.Line(60, 110, 180, 48, 22, red);
        p.Line(180, 48, 300, 110, 22, blue);
        p.Circle(60, 110, 40, red);
        p.Circle(300, 110, 40, blue);
        p.Circle(180, 48, 40, yellow);
    });

    public static Sprite Levels => Get("levels", 128, 128, p =>
    {
        // Squares of 24 px start every 34 px, at 18, 52 and 86; the last ends at 110, which leaves
        // 18 px free on both sides.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                p.RoundedRect(18 + c * 34, 18 + r * 34, 24, 24, 6, W);
    });

    public static Sprite Gift => Get("gift", 128, 128, p =>
    {
        p.RoundedRect(22, 54, 84, 56, 8, W);
        p.RoundedRect(16, 38, 96, 22, 6, W);
        // The ribbon is dark, not white, so it still stands out from the box once the image is
        // tinted. It follows the box and lid because it crosses both.
        p.RoundedRect(58, 38, 12, 72, 0, new Color(0.1f, 0.1f, 0.2f, 0.6f));
        p.Ring(48, 28, 12, 8, W);
        p.Ring(80, 28, 12, 8, W);
    });

    public static Sprite Gear => Get("gear", 128, 128, p =>
    {
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. Each starts 30 px from the centre, inside the disc of
            // radius 36, so no gap opens between tooth and wheel.
            float a = i * MathF.PI / 4f;
            p.Line(64 + MathF.Cos(a) * 30, 64 + MathF.Sin(a) * 30, 64 + MathF.Cos(a) * 50, 64 + MathF.Sin(a) * 50, 20, W);
        }
        p.Circle(64, 64, 36, W);
        // The hole is cut last; the disc would fill it again if painted afterwards.
        ClearDisc(p, 64, 64, 15);
    });

    public static Sprite Trophy => Get("trophy", 128, 128, p =>
    {
        p.Polygon(new Vec2[] { new(30, 20), new(98, 20), new(92, 56), new(64, 78), new(36, 56) }, W);
        p.Ring(30, 42, 14, 8, W);
        p.Ring(98, 42, 14, 8, W);
        // The stem overlaps its neighbours: it starts at 72, inside the cup that reaches 78, and
        // ends at 94, past the base's top at 92.
        p.RoundedRect(56, 72, 16, 22, 2, W);
        p.RoundedRect(38, 92, 52, 16, 5, W);
    });

    public static Sprite Apps => Get("apps", 128, 128, p =>
    {
        p.Circle(40, 40, 20, W);
        p.Circle(88, 40, 20, W);
        p.Circle(40, 88, 20, W);
        // A plus sign takes the place of the fourth dot, centred on (88, 88).
        p.Line(88, 70, 88, 106, 12, W);
        p.Line(70, 88, 106, 88, 12, W);
    });

    public static Sprite Back => Get("back", 128, 128, p =>
    {
        p.Line(76, 28, 40, 64, 16, W);
        p.Line(40, 64, 76, 100, 16, W);
    });

    public static Sprite Next => Get("next", 128, 128, p =>
    {
        // Back mirrored about x = 64: 76 becomes 52 and 40 becomes 88. Change the two together to
        // keep them a pair.
        p.Line(52, 28, 88, 64, 16, W);
        p.Line(88, 64, 52, 100, 16, W);
    });

    public static Sprite Restart => Get("restart", 128, 128, p =>
    {
        for (int i = 0; i <= 40; i++)
        {
            // The arc is made of 40 straight pieces of 7.5 degrees, from -50 to 250, leaving a 60
            // degree gap near the top. The pass with i = 40 leaves before drawing.
            float a0 = (-50 + i * 7.5f) * MathF.PI / 180f, a1 = (-50 + (i + 1) * 7.5f) * MathF.PI / 180f;
            if (i == 40) break;
            p.Line(64 + MathF.Cos(a0) * 38, 64 + MathF.Sin(a0) * 38, 64 + MathF.Cos(a1) * 38, 64 + MathF.Sin(a1) * 38, 14, W);
        }
        // The arrowhead sits on the arc's first point, so this angle must match the -50 in the
        // loop.
        float ea = -50 * MathF.PI / 180f;
        var tip = new Vec2(64 + MathF.Cos(ea) * 38, 64 + MathF.Sin(ea) * 38);
        p.Polygon(new Vec2[] { new(tip.x - 22, tip.y - 12), new(tip.x + 16, tip.y - 20), new(tip.x + 6, tip.y + 20) }, W);
    });

    public static Sprite Bulb => Get("bulb", 128, 128, p =>
    {
        p.Circle(64, 52, 34, W);
        p.Polygon(new Vec2[] { new(40, 66), new(88, 66), new(78, 92), new(50, 92) }, W);
        p.RoundedRect(48, 96, 32, 10, 4, W);
        p.RoundedRect(52, 109, 24, 9, 4, W);
    });

    public static Sprite Skip => Get("skip", 128, 128, p =>
    {
        p.Polygon(new Vec2[] { new(22, 30), new(62, 64), new(22, 98) }, W);
        // The shapes overlap by 2 px: this triangle starts at 60 under the first one's tip at 62,
        // and the bar at 98 meets the tip at 100.
        p.Polygon(new Vec2[] { new(60, 30), new(100, 64), new(60, 98) }, W);
        p.RoundedRect(98, 30, 12, 68, 4, W);
    });

    public static Sprite CameraIcon => Get("camera", 128, 128, p =>
    {
        p.RoundedRect(16, 38, 96, 68, 14, W);
        p.RoundedRect(44, 26, 40, 20, 6, W);
        // Cuts a hole of radius 22 in the body, then the lens of radius 13 goes back in, leaving a
        // clear band 9 px wide. The lens would be erased if painted before the cut.
        ClearDisc(p, 64, 72, 22);
        p.Circle(64, 72, 13, W);
    });

    /// <summary>A triangle, a square and a ring: the colour symbols switch.</summary>
    public static Sprite Shapes => Get("shapes", 128, 128, p =>
    {
        p.Polygon(new[] { new Vec2(34, 18), new Vec2(60, 60), new Vec2(8, 60) }, W);
        p.RoundedRect(70, 16, 44, 44, 6, W);
        p.Ring(64, 94, 22, 10, W);
    });

    /// <summary>
    /// The centre is 2 px below the middle because the star reaches 58 px up but only about 47 px
    /// down.
    /// </summary>
    public static Sprite Star => Get("star", 128, 128, p => p.Polygon(StarPoints(64, 66, 58, 25), W));

    /// <summary>The rate popup's stars carry their own colours, since the chosen sprite alone marks the rating.</summary>
    public static Sprite StarFull => Get("starFull", 128, 128, p => p.Polygon(StarPoints(64, 66, 58, 25), Color.FromHex(0xFFC53D)));

    /// <summary>
    /// Same points as StarFull, so swapping the two sprites changes the colour but not the outline.
    /// </summary>
    public static Sprite StarEmpty => Get("starEmpty", 128, 128, p => p.Polygon(StarPoints(64, 66, 58, 25), Color.FromHex(0xD9D7E6)));

    public static Sprite Check => Get("check", 128, 128, p =>
    {
        p.Line(30, 66, 54, 90, 18, W);
        p.Line(54, 90, 100, 40, 18, W);
    });

    public static Sprite Music => Get("music", 128, 128, p =>
    {
        p.Circle(42, 96, 18, W);
        p.Circle(94, 84, 18, W);
        p.Line(56, 96, 56, 28, 10, W);
        p.Line(108, 84, 108, 18, 10, W);
        p.Polygon(new Vec2[] { new(51, 24), new(113, 12), new(113, 34), new(51, 46) }, W);
    });

    public static Sprite Speaker => Get("speaker", 128, 128, p =>
    {
        // The sound waves are the right halves of two rings, so the rings go first and their left halves are wiped.
        p.Ring(66, 64, 24, 9, W);
        p.Ring(66, 64, 42, 9, W);
        ClearRect(p, 0, 0, 76, 128);
        // The speaker body spans x 14 to 66, inside the wiped columns 0 to 75, so it must be
        // painted after the wipe.
        p.Polygon(new Vec2[] { new(14, 48), new(38, 48), new(66, 22), new(66, 106), new(38, 80), new(14, 80) }, W);
    });

    public static Sprite Close => Get("close", 128, 128, p =>
    {
        p.Line(36, 36, 92, 92, 16, W);
        p.Line(92, 36, 36, 92, 16, W);
    });

    public static Sprite Lock => Get("lock", 128, 128, p =>
    {
        p.Ring(64, 50, 22, 12, W);
        // Removes the ring's lower part where the body goes. Done after the body, it would erase
        // the body's top 20 rows.
        ClearRect(p, 30, 54, 68, 20);
        p.RoundedRect(30, 54, 68, 54, 12, W);
    });

    public static Sprite Heart => Get("heart", 128, 128, p =>
    {
        p.Circle(44, 50, 26, W);
        p.Circle(84, 50, 26, W);
        p.Polygon(new Vec2[] { new(20, 60), new(108, 60), new(64, 108) }, W);
    });

    public static Sprite Box => Get("box", 256, 256, p =>
    {
        // These colours are fixed in the picture. The ribbon is painted after body and lid so that
        // it runs over both, from 76 to 230.
        var gold = Color.FromHex(0xFFC53D);
        var red = Color.FromHex(0xFF5C63);
        p.RoundedRect(40, 110, 176, 120, 16, red);
        p.RoundedRect(28, 76, 200, 46, 12, Color.FromHex(0xFF7A80));
        p.RoundedRect(116, 76, 24, 154, 0, gold);
        p.Ring(100, 56, 22, 14, gold);
        p.Ring(156, 56, 22, 14, gold);
    });

    /// <summary>
    /// Returns ten corners, 36 degrees apart, alternating between the outer and inner radius. The
    /// first points straight up, as y runs down: with (64, 66, 58, 25) it is (64, 8), and the next
    /// is about (78.7, 45.8).
    /// </summary>
    private static Vec2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new Vec2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vec2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>
    /// Erases a disc by scaling down opacity, leaving the colour bytes alone. It scans the whole
    /// picture, so a disc reaching past the edge is simply cropped.
    /// </summary>
    private static void ClearDisc(Painter p, float cx, float cy, float r)
    {
        var px = p.Texture.Pixels;
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                // Distance from the pixel's centre to the disc's edge, negative inside. The edge
                // fades over one pixel: at -0.25 a quarter is kept, so opacity 255 becomes 63.
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - r;
                float keep = Math.Clamp(0.5f + d, 0, 1);
                // Pixels are stored row by row, four bytes each, with opacity in the fourth.
                int i = (y * p.Width + x) * 4 + 3;
                px[i] = (byte)(px[i] * keep);
            }
    }

    /// <summary>
    /// Makes a rectangle fully transparent with hard edges. The bounds are clipped to the picture,
    /// and right and bottom are exclusive: x0 = 0 with w = 76 clears columns 0 to 75.
    /// </summary>
    private static void ClearRect(Painter p, int x0, int y0, int w, int h)
    {
        var px = p.Texture.Pixels;
        for (int y = Math.Max(0, y0); y < Math.Min(p.Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(p.Width, x0 + w); x++)
                px[(y * p.Width + x) * 4 + 3] = 0;
    }
}
