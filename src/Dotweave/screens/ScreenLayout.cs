using Dotweave.Engine.Services.Ads;

namespace Dotweave.Screens;

/// <summary>
/// How the screens share a window of any shape, in canvas units. A portrait window keeps the
/// phone layout: controls above and below the board. A window clearly wider than tall puts the
/// board on the left over the whole height and the play controls in a column beside it. Either
/// way the banner's band along the bottom belongs to the banner alone.
/// </summary>
public static class ScreenLayout
{
    /// <summary>Height of the band along the bottom that the banner ad covers.</summary>
    public const float BannerBand = HouseAdOverlay.BannerHeight;

    /// <summary>A canvas this much wider than tall lays the play screen out side by side.</summary>
    public const float LandscapeRatio = 1.2f;

    /// <summary>Height, in reference units, the controls' column needs so its top and bottom rows stay apart.</summary>
    public const float ColumnMinimumHeight = 900f;

    public static bool IsLandscape(Vec2 canvas) => canvas.x >= canvas.y * LandscapeRatio;

    /// <summary>The canvas above the banner's band.</summary>
    public static Rect AboveBanner(Vec2 canvas) => new(0, BannerBand, canvas.x, MathF.Max(1, canvas.y - BannerBand));

    /// <summary>The column beside the board in a landscape window: the right-hand part above the banner.</summary>
    public static Rect ControlsColumn(Vec2 canvas)
    {
        var area = AboveBanner(canvas);
        // The board gets a square of the height; the column takes what is left, within sensible bounds.
        float width = Math.Clamp(canvas.x - area.height, canvas.x * 0.3f, canvas.x * 0.45f);
        return new Rect(canvas.x - width, area.y, width, area.height);
    }

    /// <summary>Reference units the play screen's bottom row takes from its frame's bottom (banner band, buttons, stock badges).</summary>
    public const float PlayBottomBar = 430f;
    /// <summary>Reference units the play screen's title bar takes from its frame's top.</summary>
    public const float PlayTopBar = 200f;

    /// <summary>Where the board may lie on the play screen: between its bars, or beside the column in a landscape window.</summary>
    public static Rect BoardArea(Vec2 canvas)
    {
        if (IsLandscape(canvas)) return BoardAreaBeside(canvas);
        var (k, bottom, height, _) = ReferenceFrame.Place(canvas, new Vec2(1080, 1920), stretchHeight: true, contentBottomBand: BannerBand, besideBoard: false);
        return new Rect(0, bottom + PlayBottomBar * k, canvas.x, MathF.Max(1, (height - PlayBottomBar - PlayTopBar) * k));
    }

    /// <summary>Where the board may lie in a landscape window: left of the column, above the banner.</summary>
    public static Rect BoardAreaBeside(Vec2 canvas)
    {
        var column = ControlsColumn(canvas);
        return new Rect(0, column.y, column.x, column.height);
    }
}
