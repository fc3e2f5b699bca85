using System.Globalization;

namespace Dotweave.Engine;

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
/// so a label that does not change costs nothing to draw.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private LayoutCache? _cache;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public int fontSize = 48;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public float lineSpacing = 1f;
    public bool richText = true;

    private struct Run
    {
        public int Start, Length;
        public float X, Width, Size;
        public int Line;
        public Color? Color;
    }

    private sealed class LayoutCache
    {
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
    }

    /// <summary>Width the text wants on one line (or its widest line when it has several).</summary>
    public float preferredWidth
    {
        get
        {
            var c = Layout(float.PositiveInfinity, float.PositiveInfinity, HorizontalWrapMode.Overflow, keep: false);
            return c.MaxWidth;
        }
    }

    /// <summary>Height the text needs at the rectangle's current width.</summary>
    public float preferredHeight
    {
        get
        {
            var w = SceneObject.RectTransform?.rect.width ?? float.PositiveInfinity;
            var c = Layout(w, float.PositiveInfinity, horizontalOverflow, keep: false);
            return c.TotalHeight;
        }
    }

    /// <summary>The text without its rich-text tags.</summary>
    public string PlainText
    {
        get
        {
            var c = Layout(float.PositiveInfinity, float.PositiveInfinity, HorizontalWrapMode.Overflow, keep: false);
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

    private LayoutCache Layout(float width, float height, HorizontalWrapMode wrap, bool keep)
    {
        var m = Metrics;
        var c = _cache;
        if (c != null && ReferenceEquals(c.Text, _text) && c.Width == width && c.Height == height && c.FontSize == fontSize
            && c.Style == fontStyle && c.Wrap == wrap && c.Spacing == lineSpacing && c.Rich == richText && c.Metrics == m)
            return c;
        c = keep && c != null ? c : new LayoutCache();
        c.Text = _text; c.Width = width; c.Height = height; c.FontSize = fontSize; c.Style = fontStyle;
        c.Wrap = wrap; c.Spacing = lineSpacing; c.Rich = richText; c.Metrics = m;
        Build(c, m);
        if (keep) _cache = c;
        return c;
    }

    private void Build(LayoutCache c, IFontMetrics m)
    {
        c.Runs.Clear();
        c.Lines.Clear();
        bool bold = fontStyle == FontStyle.Bold;
        var sizes = new Stack<float>();
        var colors = new Stack<Color?>();
        float size = fontSize;
        Color? col = null;
        int line = 0;
        float x = 0, lineMaxSize = 0;
        string s = _text;
        int i = 0;
        var lineRunsStart = 0;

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
            if (c.Wrap == HorizontalWrapMode.Wrap && x > 0 && x + w > c.Width + 0.01f && !isSpace)
            {
                // Trailing spaces of the broken line take no room.
                EndLine();
            }
            if (isSpace && x == 0 && line > 0 && c.Runs.Count == lineRunsStart) return;
            c.Runs.Add(new Run { Start = start, Length = length, X = x, Width = w, Size = size, Line = line, Color = col });
            x += w;
            lineMaxSize = MathF.Max(lineMaxSize, size);
        }

        int wordStart = 0;
        while (i < s.Length)
        {
            char ch = s[i];
            if (ch == '<' && richText && TryTag(s, i, out int end, out string tag, out string? value))
            {
                AddWord(wordStart, i - wordStart);
                switch (tag)
                {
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
                AddWord(i, 1);
                i++;
                wordStart = i;
                continue;
            }
            i++;
        }
        AddWord(wordStart, s.Length - wordStart);
        if (lineMaxSize == 0) lineMaxSize = size;
        float lastH = m.LineHeight(lineMaxSize) * lineSpacing;
        c.Lines.Add((x, lastH));
        c.TotalHeight = 0;
        c.MaxWidth = 0;
        for (int l = 0; l < c.Lines.Count; l++)
        {
            // Trailing spaces do not count towards a line's width when aligning.
            float w = 0;
            foreach (var r in c.Runs)
                if (r.Line == l && s[r.Start] != ' ') w = MathF.Max(w, r.X + r.Width);
            c.Lines[l] = (w, c.Lines[l].height);
            c.TotalHeight += c.Lines[l].height;
            c.MaxWidth = MathF.Max(c.MaxWidth, w);
        }
    }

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

    public override void Emit(UiRenderContext ctx, Rect r, float alpha)
    {
        var baseCol = DrawColor(alpha);
        if (baseCol.a <= 0.001f || _text.Length == 0) return;
        // A scaled label (a popup scaling in) lays out at its own size and is drawn scaled, so its
        // lines wrap the same way at every step of the animation.
        float k = MathF.Abs(SceneObject.RectTransform?.CanvasScale.y ?? 1f);
        if (k <= 0.001f) return;
        var c = Layout(r.width / k, r.height / k, horizontalOverflow, keep: true);
        int h = (int)alignment % 3, v = (int)alignment / 3;
        float top = v switch
        {
            0 => r.yMax,
            1 => r.y + r.height * 0.5f + c.TotalHeight * k * 0.5f,
            _ => r.y + c.TotalHeight * k,
        };
        bool bold = fontStyle == FontStyle.Bold;
        float lineTop = top;
        int currentLine = 0;
        float lineOffset = LineOffset(c, 0, r, h, k);
        foreach (var run in c.Runs)
        {
            while (currentLine < run.Line)
            {
                lineTop -= c.Lines[currentLine].height * k;
                currentLine++;
                lineOffset = LineOffset(c, currentLine, r, h, k);
            }
            if (_text[run.Start] == ' ') continue;
            float lh = c.Lines[run.Line].height * k;
            if (verticalOverflow == VerticalWrapMode.Truncate && lineTop - lh < r.y - 0.5f && run.Line > 0) break;
            // Runs of a smaller size sit on the line's baseline.
            float runTop = lineTop - (lh - ctx_LineHeight(run.Size) * lineSpacing * k);
            ref var cmd = ref ctx.List.Add(DrawKind.Text);
            var (sx, sy, _, _) = ctx.ToScreen(new Rect(r.x + lineOffset + run.X * k, runTop, 0, 0));
            cmd.X = sx;
            cmd.Y = sy;
            cmd.W = run.Width * k * ctx.Scale;
            cmd.H = ctx_LineHeight(run.Size) * k * ctx.Scale;
            cmd.Text = _text;
            cmd.TextStart = run.Start;
            cmd.TextLength = run.Length;
            cmd.FontSize = run.Size * k * ctx.Scale;
            cmd.Bold = bold;
            var col = run.Color is Color rc ? new Color(rc.r, rc.g, rc.b, rc.a * baseCol.a) : baseCol;
            cmd.Color = col;
            cmd.Source = SceneObject;
        }
    }

    private float ctx_LineHeight(float size) => Metrics.LineHeight(size);

    private static float LineOffset(LayoutCache c, int line, Rect r, int h, float k)
    {
        if (line >= c.Lines.Count) return 0;
        float w = c.Lines[line].width * k;
        return h switch
        {
            0 => 0,
            1 => (r.width - w) * 0.5f,
            _ => r.width - w,
        };
    }
}
