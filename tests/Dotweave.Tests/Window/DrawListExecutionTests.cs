/*
 * Draws small, hand-placed scenes through the real window backend and checks the pixels that come
 * back. The static helpers append commands to a DrawList, Render sends the list either to the
 * window or to a RenderTexture, and the tests sample points whose colour follows from the
 * coordinates used. The window fixture is shared through the collection, while render targets
 * belong to the test that made them and are released in its finally block. The last test compares
 * text measuring with raylib's own.
 */
namespace Dotweave.Tests.Window;

/// <summary>A known draw list, executed by the real backend into the window and into a render target, read back pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class DrawListExecutionTests
{
    private readonly WindowFixture _window;

    public DrawListExecutionTests(WindowFixture window) => _window = window;

    /// <summary>
    /// Smoothing is off so the edge between green and blue stays sharp when 8 texels are stretched
    /// over 64 pixels.
    /// </summary>
    private static Texture2D HalfGreenHalfBlue()
    {
        var t = new Texture2D(8, 8) { Smooth = false };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) t.SetPixel(x, y, x < 4 ? new Color(0, 1, 0) : new Color(0, 0, 1));
        t.Apply();
        return t;
    }

    /// <summary>
    /// The size on screen is fixed at 64 by 64. A negative srcW mirrors the picture left to right.
    /// </summary>
    private static void Sprite(DrawList list, Texture2D tex, float x, float y, float srcW, float rotation = 0)
    {
        // The command is filled in through a reference into the list; a plain local would change
        // only a copy.
        ref var c = ref list.Add(DrawKind.Sprite);
        c.Texture = tex;
        (c.X, c.Y, c.W, c.H) = (x, y, 64, 64);
        (c.SrcX, c.SrcY, c.SrcW, c.SrcH) = (0, 0, srcW, 8);
        c.Rotation = rotation;
        c.Color = Color.White;
    }

    private static void Rect(DrawList list, float x, float y, float w, float h, Color color)
    {
        ref var c = ref list.Add(DrawKind.Rect);
        (c.X, c.Y, c.W, c.H) = (x, y, w, h);
        c.Color = color;
    }

    private static void Clip(DrawList list, float x, float y, float w, float h)
    {
        ref var c = ref list.Add(DrawKind.PushClip);
        (c.X, c.Y, c.W, c.H) = (x, y, w, h);
    }

    /// <summary>
    /// Strips share one point list, and each command names its slice by start and count. With
    /// strips of four and then five points, the second starts at 4.
    /// </summary>
    private static void Line(DrawList list, Color start, Color end, float width, params Vec2[] points)
    {
        ref var c = ref list.Add(DrawKind.Line);
        c.PointStart = list.PointCount;
        foreach (var p in points) list.AddPoint(p);
        c.PointCount = points.Length;
        c.Width = width;
        c.Color = start;
        c.Color2 = end;
    }

    /// <summary>Sprites (plain, flipped, turned), a blended line strip, a rect, text and two nested clips.</summary>
    private static DrawList KnownScene(Texture2D tex)
    {
        var list = new DrawList();
        list.Add(DrawKind.Clear).Color = new Color(0.1f, 0.1f, 0.15f);
        Rect(list, 10, 10, 60, 40, new Color(1, 0, 0));
        Sprite(list, tex, 100, 10, 8);
        Sprite(list, tex, 180, 10, -8);
        // The quarter turn is about the sprite's centre: the box stays at x 260 to 324 and the
        // green left half comes to the top, where (292, 20) is sampled.
        Sprite(list, tex, 260, 10, 8, rotation: 90);
        Line(list, new Color(1, 0, 0), new Color(0, 0, 1), 16, new Vec2(20, 120), new Vec2(150, 120), new Vec2(150, 200));
        ref var text = ref list.Add(DrawKind.Text);
        // Only the two characters from index 2, "Ag", are to be drawn. If the slice were ignored,
        // the extra letters would spill past the measured width and be counted.
        text.Text = "xxAgxx";
        (text.TextStart, text.TextLength) = (2, 2);
        (text.X, text.Y, text.H) = (200, 110, 48);
        text.FontSize = 40;
        text.Bold = true;
        text.Color = Color.White;
        // The clips span x 20 to 80, y 220 to 280 and x 50 to 130, y 240 to 320, so they share x
        // 50 to 80, y 240 to 280. The magenta rect covers the three points sampled around them, so
        // only clipping can keep it off two of them.
        Clip(list, 20, 220, 60, 60);
        Clip(list, 50, 240, 80, 80);
        Rect(list, 0, 210, 200, 90, new Color(1, 0, 1));
        // One pop for each push; the green rect that follows lies outside both clips and shows
        // only if none is left active.
        list.Add(DrawKind.PopClip);
        list.Add(DrawKind.PopClip);
        Rect(list, 300, 220, 40, 40, new Color(0, 1, 0));
        return list;
    }

    /// <summary>
    /// Target is null for the window path. Otherwise the caller owns it and must release it.
    /// </summary>
    private Texture2D Render(DrawList list, bool toTarget, out RenderTexture? target)
    {
        target = null;
        if (!toTarget) return _window.DrawAndCapture(list);
        target = new RenderTexture(WindowFixture.Width, WindowFixture.Height);
        _window.Platform.RenderToTarget(target, list);
        return _window.Platform.ReadPixels(target);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Known_scene_lands_where_it_was_placed(bool toTarget)
    {
        var list = KnownScene(HalfGreenHalfBlue());
        var shot = Render(list, toTarget, out var target);
        try
        {
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (shot.width, shot.height));
            // The clear colour in bytes: 0.1 * 255 = 25.5 gives 26, and 0.15 * 255 = 38.25 gives
            // 38.
            Pixels.AssertColor(shot, 5, 290, 26, 26, 38, what: "background");
            Pixels.AssertColor(shot, 40, 30, 255, 0, 0, what: "rect");
            Pixels.AssertColor(shot, 110, 40, 0, 255, 0, what: "sprite left half");
            Pixels.AssertColor(shot, 155, 40, 0, 0, 255, what: "sprite right half");
            Pixels.AssertColor(shot, 190, 40, 0, 0, 255, what: "flipped sprite left half");
            Pixels.AssertColor(shot, 235, 40, 0, 255, 0, what: "flipped sprite right half");
            Pixels.AssertColor(shot, 292, 20, 0, 255, 0, what: "turned sprite top");
            Pixels.AssertColor(shot, 292, 65, 0, 0, 255, what: "turned sprite bottom");

            // The strip: reddish at its start, bluish at its end, a round outer corner, nothing past its width.
            var start = Pixels.At(shot, 24, 120);
            var end = Pixels.At(shot, 150, 196);
            // The path is 130 + 80 = 210 pixels long and the samples sit 4 pixels from its ends,
            // so the blend is only about 2 percent away from pure red or pure blue.
            Assert.True(start.r > 200 && start.b < 60, $"strip start {start}");
            Assert.True(end.b > 170 && end.r < 90, $"strip end {end}");
            // This point is about 5.7 pixels from the bend, within the half width of 8 but beyond
            // the square ends of both segments, so only a filled joint covers it. Red and blue are
            // summed because the blend is partway there; the background's sum is just 64.
            var corner = Pixels.At(shot, 154, 116);
            Assert.True(corner.r + corner.b > 200, $"outer corner {corner}");
            // 12 pixels from the centre line, where the stroke reaches only 8.
            Pixels.AssertColor(shot, 80, 132, 26, 26, 38, what: "beside the strip");

            // Text: drawn inside its box, nothing far to its right.
            float w = _window.Platform.Fonts.MeasureWidth("Ag", 40, bold: true);
            Assert.True(Pixels.CountBright(shot, 200, 110, (int)(200 + w + 1), 158) > 80, "text pixels in its box");
            Assert.Equal(0, Pixels.CountBright(shot, (int)(200 + w + 4), 100, 300, 170));

            // Nested clips intersect, and drawing after them is clipped by nothing.
            Pixels.AssertColor(shot, 65, 260, 255, 0, 255, what: "inside both clips");
            Pixels.AssertColor(shot, 30, 230, 26, 26, 38, what: "inside the outer clip only");
            Pixels.AssertColor(shot, 100, 260, 26, 26, 38, what: "inside the inner clip only");
            Pixels.AssertColor(shot, 320, 240, 0, 255, 0, what: "after the clips");
        }
        finally
        {
            target?.Release();
        }
    }

    [WindowFact]
    public void Translucent_strip_covers_each_pixel_once()
    {
        var list = new DrawList();
        list.Add(DrawKind.Clear).Color = Color.Black;
        var half = new Color(1, 1, 1, 0.5f);
        // A square-board bend, a hexagonal bend and a zigzag: every joint kind the boards make.
        Line(list, half, half, 24, new Vec2(30, 40), new Vec2(120, 40), new Vec2(120, 130), new Vec2(200, 130));
        // The slanted sides run 35 across and 60.6 down, 70 pixels at 60 degrees, giving turns of
        // 60, 60 and 120 degrees.
        Line(list, half, half, 24, new Vec2(230, 40), new Vec2(300, 40), new Vec2(335, 100.6f), new Vec2(300, 161.2f), new Vec2(370, 161.2f));
        var shot = _window.DrawAndCapture(list);

        // Well inside the strokes every pixel carries the same half white: overlaps would show brighter.
        var seen = new HashSet<int>();
        foreach (var (a, b) in new[] { ((30f, 40f), (120f, 40f)), ((120f, 40f), (120f, 130f)), ((120f, 130f), (200f, 130f)),
                     ((230f, 40f), (300f, 40f)), ((300f, 40f), (335f, 100.6f)), ((335f, 100.6f), (300f, 161.2f)), ((300f, 161.2f), (370f, 161.2f)) })
        {
            for (float t = 0; t <= 1; t += 0.02f)
            {
                float cx = a.Item1 + (b.Item1 - a.Item1) * t, cy = a.Item2 + (b.Item2 - a.Item2) * t;
                // Samples stay within 8 pixels of the centre line while the stroke reaches 12,
                // which keeps the softened rim out of the comparison.
                for (int dy = -8; dy <= 8; dy += 4)
                    for (int dx = -8; dx <= 8; dx += 4)
                        if (dx * dx + dy * dy <= 64) seen.Add(Pixels.At(shot, (int)cx + dx, (int)cy + dy).r);
            }
        }
        Assert.True(seen.Max() - seen.Min() <= 2, $"levels inside the strokes: {string.Join(",", seen.Order())}");
        // Equal levels alone would also pass if nothing had been drawn. Half white over black is
        // about 128, and a second coat would make it about 191.
        Assert.InRange(seen.Min(), 120, 135);
    }

    [WindowFact]
    public void Render_target_reads_back_right_side_up_with_its_alpha()
    {
        var target = new RenderTexture(200, 100);
        try
        {
            var list = new DrawList();
            list.Add(DrawKind.Clear).Color = Color.Clear;
            // The red band is at the top only, so a picture read back upside down would have no
            // red at (100, 5).
            Rect(list, 0, 0, 200, 20, new Color(1, 0, 0));
            Rect(list, 0, 60, 100, 40, new Color(0, 0, 1, 0.5f));
            _window.Platform.RenderToTarget(target, list);
            var back = _window.Platform.ReadPixels(target);

            Assert.Equal((200, 100), (back.width, back.height));
            Assert.Equal((255, 0, 0, 255), Pixels.At(back, 100, 5));
            Assert.Equal(0, Pixels.At(back, 150, 50).a);
            var half = Pixels.At(back, 50, 80);
            // Drawn over full transparency, the rect must keep its alpha of about 128. Blending
            // alpha by the colour rule would multiply it by itself and leave about 64.
            Assert.InRange(half.a, 120, 135);
            Assert.True(half.b > 100 && half.r == 0, $"half-transparent blue {half}");

            // Reading a released target must throw rather than return stale pixels. The finally
            // block then releases it again, so a second release has to be harmless.
            _window.Platform.ReleaseTarget(target);
            Assert.Throws<InvalidOperationException>(() => _window.Platform.ReadPixels(target));
        }
        finally
        {
            target.Release();
        }
    }

    [WindowTheory]
    [InlineData("Dotweave", 48f, true)]
    [InlineData("LOADING...", 30f, false)]
    [InlineData("Level 12 — 3×3", 24f, false)]
    public void Layout_width_is_the_width_raylib_measures(string text, float size, bool bold)
    {
        var fonts = _window.Platform.RealFonts;
        // Makes sure a font file was loaded, or the comparison would only cover the built-in
        // fallback.
        Assert.NotEqual("built-in", bold ? fonts.BoldSource : fonts.RegularSource);
        float ours = fonts.MeasureWidth(text, size, bold);
        // Spacing is 0 because raylib adds it between characters, which would widen its result.
        float raylib = RL.MeasureTextEx(fonts.Face(bold).MetricsFont, text, size, 0).X;
        Assert.Equal(raylib, ours, 0.01f);
        // Proportional to the size, so layout done in canvas units scales to pixels exactly.
        Assert.Equal(ours * 0.5f, fonts.MeasureWidth(text, size * 0.5f, bold), 0.01f);
    }
}
