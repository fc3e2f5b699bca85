namespace Dotweave.Engine;

/// <summary>Where UI graphics draw during a frame: the list, the canvas scale and the screen height.</summary>
public sealed class UiRenderContext
{
    public DrawList List = null!;
    public float Scale = 1f;
    public float ScreenHeight;

    /// <summary>Canvas units per local unit of the graphic being drawn (its parents' scales and its own).</summary>
    public Vec2 NodeScale = Vec2.One;

    /// <summary>Canvas rectangle (y up) to target pixels (top-left origin).</summary>
    public (float x, float y, float w, float h) ToScreen(Rect r) =>
        (r.x * Scale, ScreenHeight - (r.y + r.height) * Scale, r.width * Scale, r.height * Scale);
}

/// <summary>A UI element that draws itself into its rectangle and can take the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Whether a press on this graphic's rectangle reaches its object's handlers.</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplied into <see cref="color"/> when drawn; buttons use it for their pressed look.</summary>
    public Color tint = Color.White;

    /// <summary>Adds this graphic's commands for its canvas rectangle, at the subtree's alpha.</summary>
    public abstract void Emit(UiRenderContext ctx, Rect canvasRect, float alpha);

    protected Color DrawColor(float alpha)
    {
        var c = color * tint;
        c.a *= alpha;
        return c;
    }
}
