using Dotweave.Engine.Services.Ads;

namespace Dotweave.Ads;

/// <summary>
/// What the game's own house ads say and show: the game advertises itself, with its name, its
/// lines and a small solved board in its own colours.
/// </summary>
public static class HouseAdContent
{
    private static readonly PictureCache Cache = new("housead-");

    // The game's path colours, so the ad looks like the board it advertises.
    private static readonly Color[] PathColors =
    {
        Color.FromHex(0xFF5A5F), Color.FromHex(0x3DA5FF), Color.FromHex(0xFFC145), Color.FromHex(0x2EC4B6), Color.FromHex(0xB37CFF),
    };

    private static readonly Color Night = Color.FromHex(0x131A2A);

    public static HouseAdCreative Creative { get; } = new()
    {
        Name = "Dotweave",
        BannerLine = "Weave every dot. One more level?",
        InterstitialLine = "Every dot. One path each. No crossings.\nNew puzzles every chapter.",
        RewardedLine = "Weave every dot. Your reward is on its way.",
        LandingTitle = "You're already here!",
        LandingLine = "Dotweave is the game you are playing.\nClose this page to get back to your puzzle.",
        Logo = Logo,
        Picture = Board,
    };

    /// <summary>The app icon: three dots woven together on a dark tile.</summary>
    private static Sprite Logo() => Cache.Get("logo", () =>
    {
        var p = new Painter(160, 160);
        p.RoundedRect(0, 0, 160, 160, 40, Night);
        p.Line(40, 116, 80, 44, 18, PathColors[0]);
        p.Line(80, 44, 120, 116, 18, PathColors[1]);
        p.Circle(40, 116, 20, PathColors[0]);
        p.Circle(80, 44, 20, Color.White);
        p.Circle(120, 116, 20, PathColors[1]);
        return p.ToSprite(100);
    });

    /// <summary>A small finished board: coloured paths through a 5 by 5 grid of nodes.</summary>
    private static Sprite Board() => Cache.Get("board", () =>
    {
        const int n = 5, size = 520, margin = 60;
        float step = (size - 2 * margin) / (float)(n - 1);
        var p = new Painter(size, size);
        p.RoundedRect(0, 0, size, size, 56, Night);
        Vec2 At(int x, int y) => new(margin + x * step, margin + y * step);
        // Each path covers its share of the grid; together they fill every node, as a solved level does.
        var paths = new[]
        {
            new[] { (0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (4, 1) },
            new[] { (0, 1), (0, 2), (0, 3), (0, 4), (1, 4) },
            new[] { (1, 1), (2, 1), (3, 1), (3, 2), (4, 2), (4, 3), (4, 4) },
            new[] { (1, 2), (2, 2), (2, 3), (1, 3) },
            new[] { (3, 3), (3, 4), (2, 4) },
        };
        for (int i = 0; i < paths.Length; i++)
        {
            var c = PathColors[i % PathColors.Length];
            var path = paths[i];
            for (int k = 1; k < path.Length; k++)
            {
                var a = At(path[k - 1].Item1, path[k - 1].Item2);
                var b = At(path[k].Item1, path[k].Item2);
                p.Line(a.x, a.y, b.x, b.y, 30, c);
            }
            foreach (var (x, y) in path)
            {
                var q = At(x, y);
                p.Circle(q.x, q.y, 16, c);
            }
            var s = At(path[0].Item1, path[0].Item2);
            var e = At(path[^1].Item1, path[^1].Item2);
            p.Circle(s.x, s.y, 34, c);
            p.Ring(s.x, s.y, 34, 6, Color.White.WithAlpha(0.85f));
            p.Circle(e.x, e.y, 34, c);
            p.Ring(e.x, e.y, 34, 6, Color.White.WithAlpha(0.85f));
        }
        return p.ToSprite(100);
    });
}
