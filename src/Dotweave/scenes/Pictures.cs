namespace Dotweave.Scenes;

/// <summary>
/// Pictures shared by several screens, painted once on first use. Each subsystem paints its own
/// special pictures next to its scene code; the common shapes live here.
/// </summary>
public static class Pictures
{
    private static readonly PictureCache Cache = new();

    private static Sprite Get(string key, Func<Sprite> make) => Cache.Get(key, make);

    /// <summary>A white disc of 128 px, 128 px to a world unit (a unit-wide dot in the world).</summary>
    public static Sprite Circle => Get("circle", () =>
    {
        var p = new Painter(128, 128);
        p.Circle(64, 64, 62, Color.White);
        return p.ToSprite(128);
    });

    /// <summary>A white ring of 128 px, 128 px to a world unit.</summary>
    public static Sprite Ring => Get("ring", () =>
    {
        var p = new Painter(128, 128);
        p.Ring(64, 64, 56, 10, Color.White);
        return p.ToSprite(128);
    });

    /// <summary>A soft white glow for particles and highlights.</summary>
    public static Sprite Glow => Get("glow", () =>
    {
        var p = new Painter(64, 64);
        p.Glow(32, 32, 31, Color.White, 1.6f);
        return p.ToSprite(64);
    });

    /// <summary>A white pill for bars, sliced so it stretches to any length.</summary>
    public static Sprite RoundedBar => Get("bar", () =>
    {
        var p = new Painter(48, 48);
        p.RoundedRect(0, 0, 48, 48, 24, Color.White);
        return p.ToSprite(100, 23);
    });

    /// <summary>A white card with rounded corners, sliced.</summary>
    public static Sprite Card => Get("card", () =>
    {
        var p = new Painter(96, 96);
        p.RoundedRect(0, 0, 96, 96, 40, Color.White);
        return p.ToSprite(100, 44);
    });

    /// <summary>A plain white square: veils, flashes, strips.</summary>
    public static Sprite White => Get("white", () =>
    {
        var p = new Painter(4, 4);
        p.RoundedRect(-2, -2, 8, 8, 0, Color.White);
        return p.ToSprite(100);
    });
}
