using Dotweave.Puzzle;

namespace Dotweave.Levels.Generating;

/// <summary>What kind of level to make: the board, the colours and which node kinds to use.</summary>
public sealed record GeneratorOptions
{
    public int Width { get; init; } = 5;
    public int Height { get; init; } = 5;
    public MapMode Mode { get; init; } = MapMode.Square;
    public int Colours { get; init; } = 3;

    /// <summary>Hidden positions on the board.</summary>
    public int Holes { get; init; }

    /// <summary>Share of paths whose far end is a node that admits only that path's colour.</summary>
    public double FixedEnds { get; init; }

    /// <summary>Further one-colour nodes placed inside paths.</summary>
    public int FixedInner { get; init; }

    /// <summary>Crossing nodes that two paths must pass.</summary>
    public int Multi { get; init; }

    /// <summary>Whether the board has a teleport pair.</summary>
    public bool Teleport { get; init; }

    public bool HintEnable { get; init; }

    /// <summary>Longest path at most this many times the shortest; more uneven levels are dull.</summary>
    public double MaxLengthRatio { get; init; } = 4;

    /// <summary>Shortest path allowed, in nodes.</summary>
    public int MinPathLength { get; init; } = 3;
}
