namespace Dotweave.Rewards;

/// <summary>
/// The daily gift's pictures, painted once in their own colours (the images tint them only to dim
/// a claimed day): one picture per gift, the claimed tick, the current-day frame and the video
/// badge. Painter coordinates run y down.
/// </summary>
public static class DailyGiftPictures
{
    private static readonly PictureCache Cache = new();

    private static readonly Color Gold = Color.FromHex(0xFFC53D);
    private static readonly Color Sky = Color.FromHex(0x45A2FF);
    private static readonly Color Coral = Color.FromHex(0xFF5C63);
    private static readonly Color Mint = Color.FromHex(0x35C98E);
    private static readonly Color Steel = Color.FromHex(0xC9CDE0);

    private static Sprite Get(string key, int w, int h, Action<Painter> paint, float border = 0) => Cache.Paint(key, w, h, paint, 100, border);

    /// <summary>The picture of a gift: its hints as bulbs and its skips as arrows, the biggest day as a wrapped box.</summary>
    public static Sprite ForGift(int hints, int skips) => Get($"gift{hints}x{skips}", 200, 200, p =>
    {
        if (hints >= 2 && skips >= 2)
        {
            GiftBox(p);
            return;
        }
        var items = new List<bool>();
        for (int i = 0; i < Math.Min(hints, 3); i++) items.Add(true);
        for (int i = 0; i < Math.Min(skips, 3); i++) items.Add(false);
        if (items.Count == 0) return;
        var glow = hints > 0 ? Gold : Sky;
        p.Glow(100, 100, 96, new Color(glow.r, glow.g, glow.b, 0.45f), 1.6f);
        // One item stands big in the middle; two lean apart; three fan out with the middle one in front.
        (float x, float y, float k)[] spots = items.Count switch
        {
            1 => new[] { (100f, 100f, 1.25f) },
            2 => new[] { (66f, 108f, 0.95f), (136f, 92f, 0.95f) },
            _ => new[] { (48f, 112f, 0.78f), (152f, 112f, 0.78f), (100f, 88f, 0.9f) },
        };
        for (int i = 0; i < items.Count && i < spots.Length; i++)
        {
            var (x, y, k) = spots[i];
            if (items[i]) Bulb(p, x, y, k);
            else SkipArrow(p, x, y, k);
        }
    });

    /// <summary>A green disc with a white tick: the day's gift has been taken.</summary>
    public static Sprite Claimed => Get("claimed", 128, 128, p =>
    {
        p.Circle(64, 64, 58, Mint);
        p.Ring(64, 64, 56, 6, Color.White);
        p.Line(36, 66, 56, 86, 14, Color.White);
        p.Line(56, 86, 94, 44, 14, Color.White);
    });

    /// <summary>A gold frame with a soft glow around today's button, sliced.</summary>
    public static Sprite CurrentDayFrame => Get("currentDay", 160, 160, p =>
    {
        p.RoundedRectOutline(6, 6, 148, 148, 44, 14, new Color(Gold.r, Gold.g, Gold.b, 0.35f));
        p.RoundedRectOutline(10, 10, 140, 140, 40, 8, Gold);
    }, 56);

    /// <summary>A small play triangle in a disc: the button plays a video.</summary>
    public static Sprite VideoBadge => Get("video", 128, 128, p =>
    {
        p.Circle(64, 64, 58, Color.White);
        p.Polygon(new Vec2[] { new(50, 38), new(92, 64), new(50, 90) }, Coral);
    });

    /// <summary>The open gift box at the top of the double reward popup.</summary>
    public static Sprite Reward => Get("reward", 256, 256, p =>
    {
        p.Glow(128, 128, 128, new Color(Gold.r, Gold.g, Gold.b, 0.55f), 1.4f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            p.Line(128 + MathF.Cos(a) * 70, 128 + MathF.Sin(a) * 70, 128 + MathF.Cos(a) * 118, 128 + MathF.Sin(a) * 118, 8,
                new Color(1, 0.9f, 0.6f, 0.55f));
        }
        p.RoundedRect(58, 120, 140, 96, 14, Coral);
        p.RoundedRect(48, 92, 160, 38, 10, Color.FromHex(0xFF7A80));
        p.RoundedRect(116, 92, 24, 124, 0, Gold);
        p.Ring(106, 74, 18, 12, Gold);
        p.Ring(150, 74, 18, 12, Gold);
    });

    private static void Bulb(Painter p, float cx, float cy, float k)
    {
        Vec2 P(float x, float y) => new(cx + (x - 64) * k, cy + (y - 64) * k);
        var c = P(64, 50);
        p.Circle(c.x, c.y, 34 * k, Gold);
        p.Polygon(new[] { P(40, 62), P(88, 62), P(78, 90), P(50, 90) }, Gold);
        var b1 = P(47, 94);
        p.RoundedRect(b1.x, b1.y, 34 * k, 10 * k, 4 * k, Steel);
        var b2 = P(52, 107);
        p.RoundedRect(b2.x, b2.y, 24 * k, 9 * k, 4 * k, Steel);
        var h = P(52, 40);
        p.Circle(h.x, h.y, 9 * k, new Color(1, 1, 1, 0.75f));
    }

    private static void SkipArrow(Painter p, float cx, float cy, float k)
    {
        Vec2 P(float x, float y) => new(cx + (x - 64) * k, cy + (y - 64) * k);
        p.Polygon(new[] { P(18, 30), P(58, 64), P(18, 98) }, Sky);
        p.Polygon(new[] { P(56, 30), P(96, 64), P(56, 98) }, Sky);
        var bar = P(96, 30);
        p.RoundedRect(bar.x, bar.y, 13 * k, 68 * k, 4 * k, Sky);
        p.Polygon(new[] { P(24, 40), P(44, 57), P(24, 57) }, new Color(1, 1, 1, 0.45f));
    }

    private static void GiftBox(Painter p)
    {
        p.Glow(100, 100, 98, new Color(Coral.r, Coral.g, Coral.b, 0.4f), 1.5f);
        p.RoundedRect(34, 84, 132, 92, 14, Coral);
        p.RoundedRect(24, 58, 152, 36, 10, Color.FromHex(0xFF7A80));
        p.RoundedRect(88, 58, 24, 118, 0, Gold);
        p.Ring(80, 42, 17, 11, Gold);
        p.Ring(120, 42, 17, 11, Gold);
        Sparkle(p, 26, 34, 12);
        Sparkle(p, 176, 150, 10);
        Sparkle(p, 170, 30, 8);
    }

    private static void Sparkle(Painter p, float x, float y, float r)
    {
        p.Polygon(new Vec2[] { new(x, y - r), new(x + r * 0.3f, y - r * 0.3f), new(x + r, y), new(x + r * 0.3f, y + r * 0.3f), new(x, y + r),
            new(x - r * 0.3f, y + r * 0.3f), new(x - r, y), new(x - r * 0.3f, y - r * 0.3f) }, Color.White);
    }
}
