namespace Dotweave.Screens;

/// <summary>
/// Keeps a panel's content inside the window whatever its shape: the content is laid out on the
/// 1080x1920 reference and scaled down to fit when the canvas is shorter or narrower (a wide
/// window), centred, so nothing overlaps or runs off.
/// </summary>
public sealed class ReferenceFrame : Component
{
    public Vec2 referenceSize = new(1080, 1920);
    /// <summary>Stretch the frame's height (or width) to the canvas instead of keeping the reference's.</summary>
    public bool stretchHeight;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var rt = SceneObject.RectTransform;
        var parent = rt?.ParentRect;
        if (rt == null || parent == null) return;
        var size = parent.rect.Size;
        if (size.x <= 0 || size.y <= 0) return;
        float k = MathF.Min(1f, MathF.Min(size.x / referenceSize.x, size.y / referenceSize.y));
        rt.anchorMin = rt.anchorMax = new Vec2(0.5f, 0.5f);
        rt.pivot = new Vec2(0.5f, 0.5f);
        rt.anchoredPosition = Vec2.Zero;
        // A tall window gives the extra height to the content (longer lists, more air around the board).
        float h = stretchHeight ? MathF.Max(referenceSize.y, size.y / k) : referenceSize.y;
        rt.sizeDelta = new Vec2(referenceSize.x, h);
        rt.localScale = new Vec3(k, k, 1);
    }
}
