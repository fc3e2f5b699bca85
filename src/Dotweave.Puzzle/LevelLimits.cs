namespace Dotweave.Puzzle;

/// <summary>
/// Limits of a level file, far beyond anything a designer makes and small enough that nothing
/// built from a file can exhaust memory or overflow: checked before a board is allocated.
/// </summary>
public static class LevelLimits
{
    /// <summary>Most nodes along either side of a board.</summary>
    public const int MaxSide = 200;

    /// <summary>Most nodes on one board, columns times rows.</summary>
    public const int MaxNodes = 20_000;

    /// <summary>
    /// Highest colour index. The palette repeats its path colours past its end, so any index
    /// shows; this keeps the colour rotation and every per-colour table small and exact.
    /// </summary>
    public const int MaxColorIndex = 999;

    /// <summary>Largest level file read, in bytes (64 MB).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
}
