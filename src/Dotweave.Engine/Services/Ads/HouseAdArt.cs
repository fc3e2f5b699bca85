namespace Dotweave.Engine.Services.Ads;

/// <summary>The house ads' own frame: card, pill, close and play controls and their colours, painted once on first use.</summary>
internal static class HouseAdArt
{
    private static readonly PictureCache Cache = new("housead-");

    internal static readonly Color Night = Color.FromHex(0x131A2A);
    internal static readonly Color Card = Color.FromHex(0x1D2740);
    internal static readonly Color Accent = Color.FromHex(0x2EC4B6);
    internal static readonly Color Muted = Color.FromHex(0x9AA6C4);

    private static Sprite Get(string key, Func<Sprite> make) => Cache.Get(key, make);

    /// <summary>A white rounded card, sliced so it stretches to any size.</summary>
    internal static Sprite RoundedCard => Get("card", () =>
    {
        var p = new Painter(96, 96);
        p.RoundedRect(0, 0, 96, 96, 36, Color.White);
        return p.ToSprite(100, 40);
    });

    /// <summary>A white pill, sliced.</summary>
    internal static Sprite Pill => Get("pill", () =>
    {
        var p = new Painter(64, 64);
        p.RoundedRect(0, 0, 64, 64, 32, Color.White);
        return p.ToSprite(100, 31);
    });

    /// <summary>The close control: a cross in a ring.</summary>
    internal static Sprite Close => Get("close", () =>
    {
        var p = new Painter(128, 128);
        p.Circle(64, 64, 60, Color.FromHex(0x000000, 0.55f));
        p.Ring(64, 64, 56, 6, Color.White);
        p.Line(44, 44, 84, 84, 10, Color.White);
        p.Line(84, 44, 44, 84, 10, Color.White);
        return p.ToSprite(100);
    });

    /// <summary>A play triangle for the video page.</summary>
    internal static Sprite Play => Get("play", () =>
    {
        var p = new Painter(128, 128);
        p.Circle(64, 64, 62, Color.White.WithAlpha(0.18f));
        p.Polygon(new[] { new Vec2(48, 34), new Vec2(98, 64), new Vec2(48, 94) }, Color.White);
        return p.ToSprite(100);
    });
}
