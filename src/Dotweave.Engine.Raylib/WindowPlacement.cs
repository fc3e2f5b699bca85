namespace Dotweave.Engine.Raylib;

/// <summary>Where the window stood and how large it was (in screen pixels), and whether it was maximised.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Maximised)
{
    /// <summary>
    /// The size to open at on a monitor of <paramref name="monitorWidth"/> by <paramref name="monitorHeight"/>:
    /// as asked when the monitor holds it, else shrunk keeping its shape to leave room for the
    /// desktop's panels and the title bar, never below the minimum.
    /// </summary>
    public static (int width, int height) FitInside(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= monitorWidth && height <= monitorHeight) return (width, height);
        float roomW = monitorWidth * 0.95f, roomH = monitorHeight * 0.9f;
        float k = MathF.Min(1f, MathF.Min(roomW / width, roomH / height));
        int w = Math.Max(WindowOptions.MinimumSize, (int)MathF.Floor(width * k));
        int h = Math.Max(WindowOptions.MinimumSize, (int)MathF.Floor(height * k));
        return (w, h);
    }
}
