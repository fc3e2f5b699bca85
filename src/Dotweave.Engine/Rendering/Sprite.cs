namespace Dotweave.Engine;

/// <summary>
/// A picture cut from a texture: a pixel rectangle (top-left origin), a pivot (fraction, y up),
/// pixels per world unit, and a border (left, bottom, right, top pixels) for nine-slice stretching.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, float pixelsPerUnit = 100f)
        : this(texture, new Rect(0, 0, texture.width, texture.height), new Vec2(0.5f, 0.5f), pixelsPerUnit)
    {
    }

    public Sprite(Texture2D texture, Rect rect, Vec2 pivot, float pixelsPerUnit = 100f, float borderLeft = 0, float borderBottom = 0, float borderRight = 0, float borderTop = 0)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        border = (borderLeft, borderBottom, borderRight, borderTop);
    }

    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vec2 pivot { get; }
    public float pixelsPerUnit { get; }
    public (float left, float bottom, float right, float top) border { get; }
    public string name { get; set; } = "";
    public bool HasBorder => border.left > 0 || border.bottom > 0 || border.right > 0 || border.top > 0;

    /// <summary>Size in world units.</summary>
    public Vec2 WorldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}
