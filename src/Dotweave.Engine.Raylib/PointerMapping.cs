namespace Dotweave.Engine.Raylib;

/// <summary>
/// The one way a pointer position travels from the window to the game: window coordinates
/// (origin top-left, y down, in whatever units the window system reports) to engine screen pixels
/// (origin lower-left, y up), then to the canvas reference and the world.
/// </summary>
public static class PointerMapping
{
    /// <summary>
    /// Window coordinates to engine screen pixels. <paramref name="windowSize"/> is the size of the
    /// space the mouse is reported in and <paramref name="screenSize"/> the size the engine draws at;
    /// they differ on high-DPI displays, where the mouse speaks in logical units.
    /// </summary>
    public static Vec2 WindowToScreen(Vec2 window, Vec2 windowSize, Int2 screenSize)
    {
        float sx = windowSize.x > 0 ? screenSize.x / windowSize.x : 1f;
        float sy = windowSize.y > 0 ? screenSize.y / windowSize.y : 1f;
        return new Vec2(window.x * sx, screenSize.y - window.y * sy);
    }

    /// <summary>A window position seen by every layer that may take it.</summary>
    public static PointerLocation Locate(Vec2 window, Vec2 windowSize, Int2 screenSize, Canvas? canvas, Camera? camera)
    {
        var screen = WindowToScreen(window, windowSize, screenSize);
        var canvasPoint = canvas?.ScreenToCanvas(screen) ?? screen;
        var w = camera?.ScreenToWorldPoint(new Vec3(screen.x, screen.y, 0)) ?? new Vec3(screen.x, screen.y, 0);
        return new PointerLocation(screen, canvasPoint, new Vec2(w.x, w.y));
    }
}
