/*
 * Turns the object's transform and sprite into at most one draw command per call, positioned in
 * target pixels, with mirroring carried by the sign of the source size.
 */
namespace Dotweave.Engine;

/// <summary>Draws a sprite at its object's position, scale and rotation, tinted.</summary>
public sealed class SpriteRenderer : Component, IWorldRenderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public int sortingOrder { get; set; }
    public bool flipX;
    public bool flipY;

    public void Emit(WorldRenderContext ctx)
    {
        var sp = sprite;
        if (sp == null || color.a <= 0.001f) return;
        var s = Transform.lossyScale;
        // The sign of the scale is kept: at pivot x 0, w = -2 puts the centre 1 unit left of the
        // object.
        float w = sp.rect.width / sp.pixelsPerUnit * s.x, h = sp.rect.height / sp.pixelsPerUnit * s.y;
        if (w == 0 || h == 0) return;
        var pos = Transform.position;
        // Offset from the pivot to the sprite's centre, in world units.
        var centre = new Vec3(pos.x + (0.5f - sp.pivot.x) * w, pos.y + (0.5f - sp.pivot.y) * h, 0);
        var p = ctx.ToTarget(centre);
        float pw = MathF.Abs(w) * ctx.PixelsPerUnit, ph = MathF.Abs(h) * ctx.PixelsPerUnit;
        ref var c = ref ctx.List.Add(DrawKind.Sprite);
        c.Texture = sp.texture;
        c.X = p.x - pw * 0.5f;
        c.Y = p.y - ph * 0.5f;
        c.W = pw;
        c.H = ph;
        // Negated because target y runs down while world y runs up.
        c.Rotation = -Transform.rotation;
        c.SrcX = sp.rect.x;
        c.SrcY = sp.rect.y;
        // XOR makes a flip and a negative scale cancel out.
        c.SrcW = (flipX ^ w < 0) ? -sp.rect.width : sp.rect.width;
        c.SrcH = (flipY ^ h < 0) ? -sp.rect.height : sp.rect.height;
        c.Color = color;
        c.Source = SceneObject;
    }
}
