namespace Dotweave.Engine;

public enum DrawKind
{
    /// <summary>Fill the whole target with <see cref="DrawCommand.Color"/>.</summary>
    Clear,
    /// <summary>A textured quad: source rectangle of the texture into the destination rectangle, tinted.</summary>
    Sprite,
    /// <summary>A thick line strip through <see cref="DrawList.Points"/>, colour blended from start to end, round joins and caps.</summary>
    Line,
    /// <summary>One line of text whose top-left corner is at X, Y.</summary>
    Text,
    /// <summary>A filled rectangle.</summary>
    Rect,
    /// <summary>Restrict drawing to the rectangle X, Y, W, H (intersected with the current clip).</summary>
    PushClip,
    PopClip,
}

/// <summary>
/// One drawing instruction. Coordinates are pixels of the target with the origin at the top-left
/// corner and y growing downwards, which is how the window backend draws.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture2D? Texture;
    /// <summary>Destination rectangle (top-left corner and size) in target pixels.</summary>
    public float X, Y, W, H;
    /// <summary>Clockwise rotation in degrees about the rectangle's centre.</summary>
    public float Rotation;
    /// <summary>Source rectangle in texture pixels (top-left origin).</summary>
    public float SrcX, SrcY, SrcW, SrcH;
    public Color Color;
    /// <summary>End colour of a line strip.</summary>
    public Color Color2;
    public int PointStart, PointCount;
    /// <summary>Line width in pixels.</summary>
    public float Width;
    public string? Text;
    /// <summary>Start and length of the visible part of <see cref="Text"/>.</summary>
    public int TextStart, TextLength;
    public float FontSize;
    public bool Bold;
    /// <summary>The scene object that produced the command, for tests and tools that inspect frames.</summary>
    public SceneObject? Source;
}

/// <summary>A frame's flat list of drawing commands. Reused from frame to frame without allocating.</summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private Vec2[] _points = new Vec2[256];

    public int Count { get; private set; }
    public int PointCount { get; private set; }
    public int TargetWidth { get; internal set; }
    public int TargetHeight { get; internal set; }

    public ref DrawCommand this[int index] => ref _commands[index];
    public ReadOnlySpan<DrawCommand> Commands => new(_commands, 0, Count);
    public ReadOnlySpan<Vec2> Points => new(_points, 0, PointCount);

    public void Clear()
    {
        // Drop references so destroyed objects and textures are not kept alive by an old frame.
        Array.Clear(_commands, 0, Count);
        Count = 0;
        PointCount = 0;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    /// <summary>A whole sprite drawn into the rectangle x, y, w, h (target pixels, top-left corner), tinted.</summary>
    public void AddSprite(Sprite sprite, float x, float y, float w, float h, Color color, SceneObject? source)
    {
        ref var c = ref Add(DrawKind.Sprite);
        c.Texture = sprite.texture;
        c.X = x;
        c.Y = y;
        c.W = w;
        c.H = h;
        c.SrcX = sprite.rect.x;
        c.SrcY = sprite.rect.y;
        c.SrcW = sprite.rect.width;
        c.SrcH = sprite.rect.height;
        c.Color = color;
        c.Source = source;
    }

    public int AddPoint(Vec2 p)
    {
        if (PointCount == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[PointCount] = p;
        return PointCount++;
    }

    /// <summary>Commands of one kind, for tests and tools.</summary>
    public IEnumerable<DrawCommand> OfKind(DrawKind kind)
    {
        for (int i = 0; i < Count; i++)
            if (_commands[i].Kind == kind) yield return _commands[i];
    }

    /// <summary>The visible text of every text command, in draw order.</summary>
    public IEnumerable<string> Texts()
    {
        for (int i = 0; i < Count; i++)
            if (_commands[i].Kind == DrawKind.Text && _commands[i].Text is string t)
                yield return t.Substring(_commands[i].TextStart, _commands[i].TextLength);
    }
}
