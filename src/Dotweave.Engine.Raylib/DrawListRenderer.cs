using Raylib_cs;

namespace Dotweave.Engine.Raylib;

/// <summary>Executes a draw list with raylib into whatever is bound: the window or a render target.</summary>
internal sealed class DrawListRenderer
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly TextureCache _textures;
    private readonly RaylibFonts _fonts;
    private readonly LineStripTessellator _lines = new();
    private readonly Stack<(int x, int y, int w, int h)> _clips = new();

    public DrawListRenderer(TextureCache textures, RaylibFonts fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>Draws <paramref name="list"/> into a target of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Execute(DrawList list, int width, int height)
    {
        _clips.Clear();
        // Colours blend as usual, but coverage adds up properly in the alpha channel, so a picture
        // read back from a transparent target keeps the alpha it was drawn with.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        var points = list.Points;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Clear:
                    Clear(c.Color);
                    break;
                case DrawKind.Sprite when c.Texture != null:
                    DrawSprite(c);
                    break;
                case DrawKind.Line when c.PointCount > 0:
                    DrawLine(points.Slice(c.PointStart, c.PointCount), c.Width, c.Color, c.Color2);
                    break;
                case DrawKind.Text when c.Text != null && c.TextLength > 0:
                    DrawText(c);
                    break;
                case DrawKind.Rect:
                    RL.DrawRectangleRec(new Rectangle(c.X, c.Y, c.W, c.H), ToRaylib(c.Color));
                    break;
                case DrawKind.PushClip:
                    PushClip(c, width, height);
                    break;
                case DrawKind.PopClip:
                    PopClip();
                    break;
            }
        }
        if (_clips.Count > 0) RL.EndScissorMode();
        _clips.Clear();
        RL.EndBlendMode();
    }

    private void Clear(Color color)
    {
        // A clear wipes the whole target: flush what is queued so it lands underneath, and lift any clip.
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count > 0) RL.EndScissorMode();
        RL.ClearBackground(ToRaylib(color));
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
    }

    private void DrawSprite(in DrawCommand c)
    {
        var gpu = _textures.Get(c.Texture!);
        var src = new Rectangle(c.SrcX, c.SrcY, c.SrcW, c.SrcH);
        // raylib rotates about the origin given inside the destination: the centre.
        var dest = new Rectangle(c.X + c.W * 0.5f, c.Y + c.H * 0.5f, c.W, c.H);
        RL.DrawTexturePro(gpu, src, dest, new Vector2(c.W * 0.5f, c.H * 0.5f), c.Rotation, ToRaylib(c.Color));
    }

    private void DrawLine(ReadOnlySpan<Vec2> points, float width, Color start, Color end)
    {
        _lines.Build(points, width, start, end);
        var tris = _lines.Triangles;
        if (tris.Count == 0) return;
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < tris.Count; i++)
        {
            var v = tris[i];
            var col = ToRaylib(v.Color);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.Vertex2f(v.Position.x, v.Position.y);
        }
        Rlgl.End();
    }

    private void DrawText(in DrawCommand c)
    {
        var face = _fonts.Face(c.Bold);
        var text = c.Text.AsSpan(c.TextStart, Math.Min(c.TextLength, c.Text!.Length - c.TextStart));
        // The layout gives each line its full height; the glyphs sit in the middle of it.
        float y = c.H > c.FontSize ? c.Y + (c.H - c.FontSize) * 0.5f : c.Y;
        face.Draw(text, new Vector2(c.X, y), c.FontSize, ToRaylib(c.Color));
    }

    private void PushClip(in DrawCommand c, int width, int height)
    {
        int x0 = (int)MathF.Floor(c.X), y0 = (int)MathF.Floor(c.Y);
        int x1 = (int)MathF.Ceiling(c.X + c.W), y1 = (int)MathF.Ceiling(c.Y + c.H);
        var outer = _clips.Count > 0 ? _clips.Peek() : (x: 0, y: 0, w: width, h: height);
        x0 = Math.Max(x0, outer.x);
        y0 = Math.Max(y0, outer.y);
        x1 = Math.Min(x1, outer.x + outer.w);
        y1 = Math.Min(y1, outer.y + outer.h);
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clips.Push(clip);
        ApplyClip(clip);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else RL.EndScissorMode();
    }

    private static void ApplyClip((int x, int y, int w, int h) clip)
    {
        // BeginScissorMode flushes what was queued under the previous clip first.
        RL.BeginScissorMode(clip.x, clip.y, clip.w, clip.h);
    }

    public static RColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
