namespace Dotweave.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite (or a plain colour when there is none) stretched over the rectangle; sliced sprites
/// keep their corners, filled ones show <see cref="fillAmount"/> of themselves.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public Sprite? sprite;
    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;
    public float fillAmount = 1f;
    public bool preserveAspect;

    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>The sprite's own size in canvas units (100 sprite pixels per unit is one unit per pixel).</summary>
    public float preferredWidth => activeSprite is Sprite sp ? sp.rect.width * 100f / sp.pixelsPerUnit : 0;
    public float preferredHeight => activeSprite is Sprite sp ? sp.rect.height * 100f / sp.pixelsPerUnit : 0;

    public override void Emit(UiRenderContext ctx, Rect canvasRect, float alpha)
    {
        var r = canvasRect;
        var col = DrawColor(alpha);
        if (col.a <= 0.001f) return;
        var sp = activeSprite;
        if (type == ImageType.Filled)
        {
            float f = Mathf.Clamp01(fillAmount);
            if (f <= 0) return;
            float sx = 0, sy = 0, sw = sp?.rect.width ?? 0, sh = sp?.rect.height ?? 0;
            if (fillMethod == FillMethod.Horizontal)
            {
                float w = r.width * f;
                if (fillOrigin == 1) { r.x += r.width - w; sx = sw * (1 - f); }
                r.width = w;
                sw *= f;
            }
            else
            {
                float h = r.height * f;
                if (fillOrigin == 1) r.y += r.height - h;
                else sy = sh * (1 - f);
                r.height = h;
                sh *= f;
            }
            if (sp == null) EmitRect(ctx, r, col);
            // A sprite with corners (a pill) keeps its round ends at any fill instead of being squeezed.
            else if (sp.HasBorder) EmitSliced(ctx, sp, r, col);
            else EmitPart(ctx, sp, r, sp.rect.x + sx, sp.rect.y + sy, sw, sh, col);
            return;
        }
        if (sp == null)
        {
            EmitRect(ctx, r, col);
            return;
        }
        if (preserveAspect && sp.rect.height > 0 && r.height > 0)
        {
            float aspect = sp.rect.width / sp.rect.height;
            if (r.width / r.height > aspect)
            {
                float w = r.height * aspect;
                r.x += (r.width - w) * 0.5f;
                r.width = w;
            }
            else
            {
                float h = r.width / aspect;
                r.y += (r.height - h) * 0.5f;
                r.height = h;
            }
        }
        if (type == ImageType.Sliced && sp.HasBorder) EmitSliced(ctx, sp, r, col);
        else EmitPart(ctx, sp, r, sp.rect.x, sp.rect.y, sp.rect.width, sp.rect.height, col);
    }

    private void EmitRect(UiRenderContext ctx, Rect r, Color col)
    {
        ref var c = ref ctx.List.Add(DrawKind.Rect);
        (c.X, c.Y, c.W, c.H) = ctx.ToScreen(r);
        c.Color = col;
        c.Source = SceneObject;
    }

    private void EmitPart(UiRenderContext ctx, Sprite sp, Rect r, float sx, float sy, float sw, float sh, Color col)
    {
        if (r.width <= 0 || r.height <= 0) return;
        ref var c = ref ctx.List.Add(DrawKind.Sprite);
        c.Texture = sp.texture;
        (c.X, c.Y, c.W, c.H) = ctx.ToScreen(r);
        c.SrcX = sx;
        c.SrcY = sy;
        c.SrcW = sw;
        c.SrcH = sh;
        c.Color = col;
        c.Source = SceneObject;
    }

    private void EmitSliced(UiRenderContext ctx, Sprite sp, Rect r, Color col)
    {
        // Borders are authored in sprite pixels; 100 sprite pixels per unit is one canvas unit per pixel.
        float unit = 100f / sp.pixelsPerUnit;
        var (bl, bb, br, bt) = sp.border;
        // Corners scale with the subtree (a popup growing in, a panel fitted to a small window) like the rest of it.
        float sx = MathF.Abs(ctx.NodeScale.x), sy = MathF.Abs(ctx.NodeScale.y);
        float l = bl * unit * sx, b = bb * unit * sy, rr = br * unit * sx, t = bt * unit * sy;
        // A rectangle smaller than its borders shrinks every corner by the same factor, so a round
        // corner stays round (a pill's ends stay half circles, a short fill bar keeps round ends)
        // instead of being squeezed into an ellipse or a point.
        float kx = l + rr > r.width && l + rr > 0 ? r.width / (l + rr) : 1f;
        float ky = b + t > r.height && b + t > 0 ? r.height / (b + t) : 1f;
        float k = MathF.Min(kx, ky);
        l *= k; rr *= k; b *= k; t *= k;
        Span<float> xs = stackalloc float[] { r.x, r.x + l, r.xMax - rr, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMax, r.yMax - t, r.y + b, r.y }; // top to bottom in canvas space
        var sr = sp.rect;
        Span<float> us = stackalloc float[] { sr.x, sr.x + bl, sr.xMax - br, sr.xMax };
        Span<float> vs = stackalloc float[] { sr.y, sr.y + bt, sr.yMax - bb, sr.yMax }; // top to bottom in texture space
        for (int row = 0; row < 3; row++)
            for (int col2 = 0; col2 < 3; col2++)
            {
                var dest = new Rect(xs[col2], ys[row + 1], xs[col2 + 1] - xs[col2], ys[row] - ys[row + 1]);
                EmitPart(ctx, sp, dest, us[col2], vs[row], us[col2 + 1] - us[col2], vs[row + 1] - vs[row], col);
            }
    }
}
