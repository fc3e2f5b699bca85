namespace Dotweave.Engine;

/// <summary>One line of text placed in the world, centred on its object (captions of captured pictures).</summary>
public sealed class TextRenderer : Component, IWorldRenderer
{
    public string text = "";
    /// <summary>Height of the letters in world units.</summary>
    public float size = 0.5f;
    public Color color = Color.White;
    public bool bold;
    public int sortingOrder { get; set; }

    public void Emit(WorldRenderContext ctx)
    {
        if (text.Length == 0 || color.a <= 0.001f) return;
        float px = size * ctx.PixelsPerUnit;
        float w = ctx.Fonts.MeasureWidth(text, px, bold), h = ctx.Fonts.LineHeight(px);
        var p = ctx.ToTarget(Transform.position);
        ref var c = ref ctx.List.Add(DrawKind.Text);
        c.X = p.x - w * 0.5f;
        c.Y = p.y - h * 0.5f;
        c.W = w;
        c.H = h;
        c.Text = text;
        c.TextStart = 0;
        c.TextLength = text.Length;
        c.FontSize = px;
        c.Bold = bold;
        c.Color = color;
        c.Source = SceneObject;
    }
}
