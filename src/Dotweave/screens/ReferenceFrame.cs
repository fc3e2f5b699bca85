namespace Dotweave.Screens;

/// <summary>
/// Keeps a panel's content inside the window whatever its shape: the content is laid out on a
/// reference (the 1080x1920 phone screen) and scaled down to fit when the canvas is shorter or
/// narrower, centred, so nothing overlaps or runs off. Whatever the content leaves free at its
/// bottom may lie under the banner; anything above that is lifted clear of the banner's band.
/// </summary>
public sealed class ReferenceFrame : Component
{
    public Vec2 referenceSize = new(1080, 1920);
    /// <summary>Stretch the frame's height to the canvas instead of keeping the reference's.</summary>
    public bool stretchHeight;
    /// <summary>Reference units at the bottom of the content that hold no control (the panels keep a band for the banner themselves).</summary>
    public float contentBottomBand;
    /// <summary>In a landscape window, lay the content out in the column beside the board (the play panel).</summary>
    public bool besideBoard;

    /// <summary>The scale applied at the last fit.</summary>
    public float scale { get; private set; } = 1f;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var rt = SceneObject.RectTransform;
        var parent = rt?.ParentRect;
        if (rt == null || parent == null) return;
        var size = parent.rect.Size;
        if (size.x <= 0 || size.y <= 0) return;
        var (k, bottom, height, area) = Place(size);
        scale = k;
        rt.anchorMin = rt.anchorMax = Vec2.Zero;
        rt.pivot = new Vec2(0.5f, 0f);
        rt.anchoredPosition = new Vec2(area.x + area.width / 2, bottom);
        rt.sizeDelta = new Vec2(referenceSize.x, height);
        rt.localScale = new Vec3(k, k, 1);
    }

    /// <summary>Scale, bottom edge (canvas units), height (reference units) and the area fitted into, for a parent of <paramref name="size"/>.</summary>
    public (float scale, float bottom, float height, Rect area) Place(Vec2 size) =>
        Place(size, referenceSize, stretchHeight, contentBottomBand, besideBoard);

    public static (float scale, float bottom, float height, Rect area) Place(Vec2 size, Vec2 referenceSize, bool stretchHeight,
        float contentBottomBand, bool besideBoard)
    {
        var (rx, ry) = (referenceSize.x, referenceSize.y);
        if (besideBoard && ScreenLayout.IsLandscape(size))
        {
            var column = ScreenLayout.ControlsColumn(size);
            float kc = MathF.Min(1f, MathF.Min(column.width / rx, column.height / ScreenLayout.ColumnMinimumHeight));
            // The content's own free band may lie over the banner's: the bottom row then sits just above it.
            float bottom = MathF.Max(0, column.y - contentBottomBand * kc);
            return (kc, bottom, (column.yMax - bottom) / kc, column);
        }
        var full = new Rect(0, 0, size.x, size.y);
        float reserve = ScreenLayout.BannerBand;
        float k = MathF.Min(1f, MathF.Min(size.x / rx, size.y / ry));
        if (contentBottomBand * k < reserve)
            k = MathF.Min(k, (size.y - reserve) / MathF.Max(1, ry - contentBottomBand));
        k = MathF.Max(k, 0.01f);
        // How far the frame's bottom must rise for its lowest control to clear the band.
        float lift = MathF.Max(0, reserve - contentBottomBand * k);
        if (stretchHeight) return (k, lift, MathF.Max(ry, (size.y - lift) / k), full);
        float centred = (size.y - ry * k) / 2;
        return (k, MathF.Max(centred, lift), ry, full);
    }
}
