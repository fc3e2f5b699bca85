/*
 * Turns a string, with optional size and colour tags, into positioned runs and emits one text
 * command per visible run. Measuring and drawing both go through Layout, which returns a cached
 * result while its inputs are unchanged and otherwise has Build parse tags, break lines and record
 * runs and line sizes. Runs are offsets into the raw string, tags included, so they mean something
 * only with the text they were built from. Layout works in the label's own units; Emit applies the
 * node's scale and aligns the result in the canvas rectangle.
 */
using System.Globalization;

namespace Dotweave.Engine;

/// <summary>
/// The order of the values matters: Emit takes the value modulo 3 as the column and divided by 3 as
/// the row. LowerCenter is 7, which gives column 1 (centre) and row 2 (lower).
/// </summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold }

/// <summary>
/// A text label. Rich text understands <c>&lt;size=N&gt;…&lt;/size&gt;</c> and
/// <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>. Lines are laid out once per change of text or rectangle,
/// so a label that does not change costs nothing to draw. Layout is in the label's own units; a
/// scaled parent (a popup growing in) scales the drawn text without re-wrapping it.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _text = "";
    // One layout for drawing and one for measuring, so a fitter asking for the preferred size every
    // frame and the renderer drawing at the rectangle's width do not throw each other's work away.
    private readonly LayoutCache _drawCache = new();
    private readonly LayoutCache _measureCache = new();

    public string text
    {
        get => _text;
        // Null becomes empty, so the layout code can index and measure without null checks.
        // Nothing is invalidated here; Layout notices the change by comparing strings at its next
        // use.
        set => _text = value ?? "";
    }

    public int fontSize = 48;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public float lineSpacing = 1f;
    public bool richText = true;

    /// <summary>
    /// A stretch of text on one line with one size and one colour. X and Width are in label units,
    /// X counted from the line's left edge; a null Color means the label's own colour applies.
    /// </summary>
    private struct Run
    {
        public int Start, Length;
        public float X, Width, Size;
        public int Line;
        public Color? Color;
    }

    /// <summary>
    /// The fields from Text to Metrics are the key the layout was built for, and Runs, Lines,
    /// TotalHeight and MaxWidth are the result. The stacks are scratch space for Build, kept here
    /// so that a rebuild reuses their memory.
    /// </summary>
    private sealed class LayoutCache
    {
        public bool Valid;
        public string Text = "";
        public float Width, Height;
        public int FontSize;
        public FontStyle Style;
        public HorizontalWrapMode Wrap;
        public float Spacing;
        public bool Rich;
        public IFontMetrics? Metrics;
        public readonly List<Run> Runs = new();
        public readonly List<(float width, float height)> Lines = new();
        public float TotalHeight, MaxWidth;
        public readonly Stack<float> Sizes = new();
        public readonly Stack<Color?> Colors = new();
    }

    /// <summary>Width the text wants on one line (or its widest line when it has several).</summary>
    public float preferredWidth
    {
        get
        {
            // With Overflow wrapping, only newlines in the text end a line.
            var c = Layout(_measureCache, float.PositiveInfinity, float.PositiveInfinity, HorizontalWrapMode.Overflow);
            return c.MaxWidth;
        }
    }

    /// <summary>Height the text needs at the rectangle's current width.</summary>
    public float preferredHeight
    {
        get
        {
            // Without a rect transform the width is infinite, so no word wraps.
            var w = SceneObject.RectTransform?.rect.width ?? float.PositiveInfinity;
            var c = Layout(_measureCache, w, float.PositiveInfinity, horizontalOverflow);
            return c.TotalHeight;
        }
    }

    /// <summary>The text without its rich-text tags.</summary>
    public string PlainText
    {
        get
        {
            // The unwrapped layout keeps breaks caused by the rectangle's width out of the result.
            var c = Layout(_measureCache, float.PositiveInfinity, float.PositiveInfinity, HorizontalWrapMode.Overflow);
            var sb = new System.Text.StringBuilder();
            int line = 0;
            foreach (var r in c.Runs)
            {
                if (r.Line != line) { sb.Append('\n'); line = r.Line; }
                sb.Append(c.Text, r.Start, r.Length);
            }
            return sb.ToString();
        }
    }

    private IFontMetrics Metrics => Host.Platform.Fonts;

    private LayoutCache Layout(LayoutCache c, float width, float height, HorizontalWrapMode wrap)
    {
        var m = Metrics;
        // Any input that affects the layout must be part of this comparison, or a change to it
        // would keep showing the old lines. The public fields can therefore be set directly,
        // without notifying the label.
        if (c.Valid && string.Equals(c.Text, _text, StringComparison.Ordinal) && c.Width == width && c.Height == height
            && c.FontSize == fontSize && c.Style == fontStyle && c.Wrap == wrap && c.Spacing == lineSpacing && c.Rich == richText
            && c.Metrics == m)
            return c;
        // The key is stored before Build runs because Build reads the wrap mode and width from the
        // cache.
        c.Text = _text; c.Width = width; c.Height = height; c.FontSize = fontSize; c.Style = fontStyle;
        c.Wrap = wrap; c.Spacing = lineSpacing; c.Rich = richText; c.Metrics = m;
        Build(c, m);
        c.Valid = true;
        return c;
    }

    /// <summary>
    /// Walks the string once, keeping a pending word from wordStart up to i. A tag, newline or
    /// space closes that word, and the end of the string closes the last one.
    /// </summary>
    private void Build(LayoutCache c, IFontMetrics m)
    {
        c.Runs.Clear();
        c.Lines.Clear();
        bool bold = fontStyle == FontStyle.Bold;
        var sizes = c.Sizes;
        var colors = c.Colors;
        sizes.Clear();
        colors.Clear();
        float size = fontSize;
        Color? col = null;
        int line = 0;
        float x = 0, lineMaxSize = 0;
        string s = _text;
        int i = 0;
        var lineRunsStart = 0;

        // The line is as tall as its largest run, or the current size when it has none. The width
        // stored here is provisional; the loop at the end of Build replaces it.
        void EndLine()
        {
            float lh = m.LineHeight(lineMaxSize > 0 ? lineMaxSize : size) * lineSpacing;
            c.Lines.Add((x, lh));
            line++;
            x = 0;
            lineMaxSize = 0;
            lineRunsStart = c.Runs.Count;
        }

        void AddWord(int start, int length)
        {
            if (length == 0) return;
            float w = m.MeasureWidth(s.AsSpan(start, length), size, bold);
            bool isSpace = s[start] == ' ';
            // Requiring x > 0 leaves a word wider than the rectangle on a line of its own instead
            // of adding an empty line before it. At width 100 with x at 80, a word of 30 breaks,
            // since 110 exceeds 100.01; the small margin absorbs rounding when the width equals
            // the measured text.
            if (c.Wrap == HorizontalWrapMode.Wrap && x > 0 && x + w > c.Width + 0.01f && !isSpace)
            {
                // Trailing spaces of the broken line take no room.
                EndLine();
            }
            // Spaces that open a line after the first are dropped, so text following a newline
            // starts at X 0. Leading spaces of the first line are kept.
            if (isSpace && x == 0 && line > 0 && c.Runs.Count == lineRunsStart) return;
            c.Runs.Add(new Run { Start = start, Length = length, X = x, Width = w, Size = size, Line = line, Color = col });
            x += w;
            lineMaxSize = MathF.Max(lineMaxSize, size);
        }

        int wordStart = 0;
        while (i < s.Length)
        {
            char ch = s[i];
            // A '<' that does not open a known tag falls through and is laid out as an ordinary
            // character.
            if (ch == '<' && richText && TryTag(s, i, out int end, out string tag, out string? value))
            {
                // The pending word must be added before the tag takes effect, as it still belongs
                // to the old size and colour.
                AddWord(wordStart, i - wordStart);
                switch (tag)
                {
                    // Opening tags push the value in force and closing tags restore it, so tags
                    // nest: at size 48, <size=30> pushes 48 and </size> brings it back. A known
                    // tag with an unreadable value is still removed from the text but changes
                    // nothing, as does a closing tag with an empty stack.
                    case "size" when value != null && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var sz):
                        sizes.Push(size); size = sz; break;
                    case "/size": if (sizes.Count > 0) size = sizes.Pop(); break;
                    case "color" when value != null && TryColor(value, out var cc):
                        colors.Push(col); col = cc; break;
                    case "/color": if (colors.Count > 0) col = colors.Pop(); break;
                }
                i = end;
                wordStart = i;
                continue;
            }
            if (ch == '\n')
            {
                AddWord(wordStart, i - wordStart);
                if (lineMaxSize == 0) lineMaxSize = size;
                EndLine();
                i++;
                wordStart = i;
                continue;
            }
            if (ch == ' ')
            {
                AddWord(wordStart, i - wordStart);
                // Each space gets its own run, so checking a run's first character is enough to
                // tell spaces from words, here and in Emit.
                AddWord(i, 1);
                i++;
                wordStart = i;
                continue;
            }
            i++;
        }
        AddWord(wordStart, s.Length - wordStart);
        // The last line is added even when empty, so an empty text still measures one line high
        // and "a\n" measures two.
        if (lineMaxSize == 0) lineMaxSize = size;
        float lastH = m.LineHeight(lineMaxSize) * lineSpacing;
        c.Lines.Add((x, lastH));
        c.TotalHeight = 0;
        c.MaxWidth = 0;
        for (int l = 0; l < c.Lines.Count; l++)
        {
            // Trailing spaces do not count towards a line's width when aligning.
            float w = 0;
            // The width is the right edge of the last word. A word of 40 followed by a space of 10
            // gives 40, while spaces between words count through the X of the word after them.
            foreach (var r in c.Runs)
                if (r.Line == l && s[r.Start] != ' ') w = MathF.Max(w, r.X + r.Width);
            c.Lines[l] = (w, c.Lines[l].height);
            c.TotalHeight += c.Lines[l].height;
            c.MaxWidth = MathF.Max(c.MaxWidth, w);
        }
    }

    /// <summary>
    /// On success, end is the index just after '&gt;': for "&lt;size=24&gt;" at index 0 it is 9,
    /// with tag "size" and value "24". Names ignore case, quotes around the value are stripped, and
    /// value stays null without '='. On failure the caller must ignore end.
    /// </summary>
    private static bool TryTag(string s, int i, out int end, out string tag, out string? value)
    {
        end = s.IndexOf('>', i);
        tag = "";
        value = null;
        if (end < 0) return false;
        var inner = s.AsSpan(i + 1, end - i - 1);
        end++;
        int eq = inner.IndexOf('=');
        var name = (eq >= 0 ? inner[..eq] : inner).Trim().ToString().ToLowerInvariant();
        if (name is not ("size" or "/size" or "color" or "/color")) return false;
        tag = name;
        if (eq >= 0) value = inner[(eq + 1)..].Trim().Trim('"').ToString();
        return true;
    }

    /// <summary>
    /// Accepts '#' with six hex digits, or eight where the last two are alpha: in #FF000080, 80 is
    /// 128, giving about 0.5. An unreadable alpha pair counts as opaque.
    /// </summary>
    private static bool TryColor(string v, out Color c)
    {
        c = Color.White;
        if (v.StartsWith('#') && (v.Length == 7 || v.Length == 9)
            && uint.TryParse(v.AsSpan(1, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            float a = 1;
            if (v.Length == 9 && uint.TryParse(v.AsSpan(7, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var aa)) a = aa / 255f;
            c = Color.FromHex(rgb, a);
            return true;
        }
        return false;
    }

    public override void Emit(UiRenderContext ctx, Rect canvasRect, float alpha)
    {
        var r = canvasRect;
        var baseCol = DrawColor(alpha);
        if (baseCol.a <= 0.001f || _text.Length == 0) return;
        float kx = MathF.Abs(ctx.NodeScale.x), ky = MathF.Abs(ctx.NodeScale.y);
        // Guards the divisions below against a scale close to zero, at which nothing would be
        // visible.
        if (kx < 1e-4f || ky < 1e-4f) return;
        // Dividing by the scale returns to label units: a canvas width of 150 at scale 0.5 is laid
        // out as 300.
        var c = Layout(_drawCache, r.width / kx, r.height / ky, horizontalOverflow);
        int h = (int)alignment % 3, v = (int)alignment / 3;
        float total = c.TotalHeight * ky;
        // Y grows upwards, so this is the upper edge of the text block. For the middle row, a
        // rectangle from 0 to 100 with 40 of text starts at 70.
        float top = v switch
        {
            0 => r.yMax,
            1 => r.y + r.height * 0.5f + total * 0.5f,
            _ => r.y + total,
        };
        bool bold = fontStyle == FontStyle.Bold;
        float lineTop = top;
        int currentLine = 0;
        float lineOffset = LineOffset(c, 0, r, h, kx);
        foreach (var run in c.Runs)
        {
            // Steps through every line in between, so that blank lines, which have no runs, still
            // move the text down.
            while (currentLine < run.Line)
            {
                lineTop -= c.Lines[currentLine].height * ky;
                currentLine++;
                lineOffset = LineOffset(c, currentLine, r, h, kx);
            }
            if (_text[run.Start] == ' ') continue;
            float lh = c.Lines[run.Line].height * ky;
            // Later lines sit lower still, so the loop can stop at the first one that sticks out
            // by more than half a unit. The first line is drawn even if it does not fit.
            if (verticalOverflow == VerticalWrapMode.Truncate && lineTop - lh < r.y - 0.5f && run.Line > 0) break;
            // Runs of a smaller size sit on the line's baseline.
            float runH = ctx_LineHeight(run.Size) * lineSpacing * ky;
            // With a line height of 60 and a run height of 30, the run starts 30 lower, so both
            // end at the same bottom edge.
            float runTop = lineTop - (lh - runH);
            ref var cmd = ref ctx.List.Add(DrawKind.Text);
            var (sx, sy, _, _) = ctx.ToScreen(new Rect(r.x + lineOffset + run.X * kx, runTop, 0, 0));
            cmd.X = sx;
            cmd.Y = sy;
            cmd.W = run.Width * kx * ctx.Scale;
            cmd.H = ctx_LineHeight(run.Size) * ky * ctx.Scale;
            // Passing the whole string with a range avoids allocating a substring per run.
            cmd.Text = _text;
            cmd.TextStart = run.Start;
            cmd.TextLength = run.Length;
            cmd.FontSize = run.Size * ky * ctx.Scale;
            cmd.Bold = bold;
            // A tag's colour keeps its own alpha times the label's, so coloured runs fade along
            // with the rest.
            var col = run.Color is Color rc ? new Color(rc.r, rc.g, rc.b, rc.a * baseCol.a) : baseCol;
            cmd.Color = col;
            cmd.Source = SceneObject;
        }
    }

    private float ctx_LineHeight(float size) => Metrics.LineHeight(size);

    /// <summary>
    /// The offset goes negative when the line is wider than the rectangle: a line of 260 in 200
    /// gives -30 when centred, spilling equally on both sides.
    /// </summary>
    private static float LineOffset(LayoutCache c, int line, Rect r, int h, float kx)
    {
        if (line >= c.Lines.Count) return 0;
        float w = c.Lines[line].width * kx;
        return h switch
        {
            0 => 0,
            1 => (r.width - w) * 0.5f,
            _ => r.width - w,
        };
    }
}
