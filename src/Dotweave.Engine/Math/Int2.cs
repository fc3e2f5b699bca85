namespace Dotweave.Engine;

/// <summary>A pair of signed integers: a size or a position in whole pixels.</summary>
public struct Int2
{
    public int x;
    public int y;

    public Int2(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public override readonly string ToString() => $"{x}x{y}";
}
