namespace Dotweave.Engine.Raylib;

/// <summary>A corner of a line strip's triangle with its colour.</summary>
public struct LineVertex
{
    public Vec2 Position;
    public Color Color;

    public LineVertex(Vec2 position, Color color)
    {
        Position = position;
        Color = color;
    }
}
