namespace Dotweave.Screens;

/// <summary>
/// Draws the particle effect on the same object as part of the UI, in canvas units, so bursts
/// show over panels and popups (the world camera never draws the UI layer).
/// </summary>
public sealed class UIParticleGraphic : Graphic
{
    public Sprite? sprite;
    private ParticleEffect? _effect;

    protected override void Awake()
    {
        raycastTarget = false;
        _effect = GetComponent<ParticleEffect>();
    }

    public override void Emit(UiRenderContext ctx, Rect canvasRect, float alpha)
    {
        var effect = _effect;
        var sp = sprite ?? effect?.sprite;
        if (effect == null || sp == null) return;
        float scale = RectTransform.CanvasScale.x;
        for (int i = 0; i < effect.ParticleCount; i++)
        {
            var (pos, size, col) = effect.GetParticle(i);
            col = col * color;
            col.a *= alpha;
            float s = size * scale;
            if (s <= 0 || col.a <= 0.004f) continue;
            var (x, y, w, h) = ctx.ToScreen(new Rect(pos.x - s * 0.5f, pos.y - s * 0.5f, s, s));
            ctx.List.AddSprite(sp, x, y, w, h, col, SceneObject);
        }
    }
}
