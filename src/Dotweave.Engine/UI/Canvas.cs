namespace Dotweave.Engine;

/// <summary>
/// Root of a screen-overlay UI. It lays out in reference units (1080x1920 by default) scaled to
/// the window: the scale blends width and height matching half and half, as phone games do, so
/// the canvas keeps the reference's proportions near portrait and stretches its rectangle otherwise.
/// </summary>
public sealed class Canvas : Component
{
    public Vec2 referenceResolution = new(1080, 1920);
    /// <summary>0 matches width, 1 matches height.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Canvases with a higher order draw later and take the pointer first.</summary>
    public int sortingOrder;
    /// <summary>Draw this canvas before the world (a screen background behind the board) instead of over it.</summary>
    public bool drawBeforeWorld;
    /// <summary>
    /// Draw this canvas only into this camera's render target, laid out to the target's size, and
    /// never on the screen (a caption and a backdrop baked into a captured picture). It takes no pointer.
    /// </summary>
    public Camera? targetCamera;

    /// <summary>Canvas units to screen pixels.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>Size of the canvas in canvas units.</summary>
    public Vec2 size { get; private set; }

    /// <summary>Recomputes the scale and the root rectangle for a screen size.</summary>
    public void Fit(Int2 screen)
    {
        float sw = MathF.Max(1, screen.x), sh = MathF.Max(1, screen.y);
        float lw = MathF.Log2(sw / referenceResolution.x);
        float lh = MathF.Log2(sh / referenceResolution.y);
        scaleFactor = MathF.Pow(2, lw + (lh - lw) * matchWidthOrHeight);
        size = new Vec2(sw / scaleFactor, sh / scaleFactor);
        var rt = RectTransform;
        rt.RootRect = new Rect(0, 0, size.x, size.y);
        rt.pivot = Vec2.Zero;
    }

    protected internal override void Awake()
    {
        if (SceneObject.RectTransform == null) throw new InvalidOperationException("a canvas needs a UI object");
        SceneObject.Layer = SceneLayers.UI;
        Fit(Host.ScreenSize);
    }

    /// <summary>Screen pixels (origin lower-left) to canvas units.</summary>
    public Vec2 ScreenToCanvas(Vec2 screen) => screen / scaleFactor;

    public Vec2 CanvasToScreen(Vec2 canvas) => canvas * scaleFactor;
}
