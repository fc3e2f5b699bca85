namespace Dotweave.Media;

/// <summary>
/// The background pictures, painted once per process: dark, low-contrast gradients with a soft
/// glow or two, so the vivid paths stay the brightest thing on the screen.
/// </summary>
public static class BackgroundPictures
{
    public const int Width = 270;
    public const int Height = 480;

    private static readonly Lazy<Sprite[]> All = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    public static Sprite[] Sprites => All.Value;

    private readonly record struct Look(string Name, uint Top, uint Bottom, uint GlowColor, float GlowX, float GlowY, float GlowAlpha);

    // The last look is never picked by the background change, so it is the plainest of them.
    private static readonly Look[] Looks =
    {
        new("midnight", 0x141A2E, 0x0B0E18, 0x2A3A6E, 0.25f, 0.2f, 0.22f),
        new("deep-teal", 0x0F2227, 0x091316, 0x1D5A5E, 0.75f, 0.3f, 0.2f),
        new("plum-dusk", 0x1E1428, 0x0E0A15, 0x4B2A5E, 0.3f, 0.75f, 0.2f),
        new("forest-night", 0x122019, 0x0A110D, 0x2A5A3C, 0.7f, 0.7f, 0.18f),
        new("slate", 0x171A20, 0x0D0F13, 0x343A48, 0.5f, 0.45f, 0.15f),
    };

    private static Sprite[] Make()
    {
        var sprites = new Sprite[Looks.Length];
        Parallel.For(0, Looks.Length, i => sprites[i] = Paint(Looks[i], seed: i + 1));
        return sprites;
    }

    private static Sprite Paint(Look look, int seed)
    {
        var p = new Painter(Width, Height);
        p.VerticalGradient(Color.FromHex(look.Top), Color.FromHex(look.Bottom));
        var glow = Color.FromHex(look.GlowColor);
        glow.a = look.GlowAlpha;
        p.Glow(look.GlowX * Width, look.GlowY * Height, Height * 0.55f, glow, 1.8f);
        var echo = glow;
        echo.a *= 0.5f;
        p.Glow((1 - look.GlowX) * Width, (1 - look.GlowY) * Height, Height * 0.4f, echo, 2f);
        Dither(p.Texture, seed);
        var sprite = p.ToSprite(100);
        sprite.name = "bg-" + look.Name;
        p.Texture.Name = sprite.name;
        return sprite;
    }

    /// <summary>A one-step noise on dark gradients breaks up the bands a plain 8-bit fade shows.</summary>
    private static void Dither(Texture2D t, int seed)
    {
        var r = new Random(seed);
        var px = t.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            int d = r.Next(3) - 1;
            for (int k = 0; k < 3; k++) px[i + k] = (byte)Math.Clamp(px[i + k] + d, 0, 255);
        }
    }
}
