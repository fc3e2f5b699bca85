namespace Dotweave.Engine.Raylib;

/// <summary>How the window opens and how the loop runs.</summary>
public sealed class WindowOptions
{
    /// <summary>The smallest window, each way, in pixels: every screen still fits it.</summary>
    public const int MinimumSize = 400;

    public string Title { get; init; } = "Dotweave";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>4x multisampling, for smooth edges on circles and paths.</summary>
    public bool Antialias { get; init; } = true;
    public bool VSync { get; init; }
    /// <summary>Frames per second to aim at whatever the game asks (0: as fast as possible); null follows the game.</summary>
    public int? FrameRateOverride { get; init; }
    /// <summary>Draws the frame rate in a corner and logs it every few seconds.</summary>
    public bool ShowFps { get; init; }
    /// <summary>Where the fonts are; by default the fonts folder beside the program.</summary>
    public string FontFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "fonts");
    /// <summary>Writes the window as a PNG here after <see cref="After"/> seconds, then quits.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Seconds of game time before the screenshot, or before quitting when there is none.</summary>
    public float? After { get; init; }
    /// <summary>Paints the window's icon at the sizes a desktop picks from (square, RGBA); it runs on a worker while the window opens.</summary>
    public Func<IReadOnlyList<Texture2D>>? PaintIcons { get; init; }
    /// <summary>Paints what the first frame shows into the game's caches, on a worker while the window opens; the frame paints whatever is not ready itself.</summary>
    public Action? PaintAhead { get; init; }
}
