namespace Dotweave.Puzzle;

/// <summary>The kind of a node.</summary>
public enum DotMode
{
    /// <summary>No node in play; always counted as filled.</summary>
    Hide = 0,
    /// <summary>The start dot of one colour's path.</summary>
    Start = 1,
    /// <summary>An ordinary node that exactly one path must pass.</summary>
    Single = 2,
    /// <summary>A crossing node that two paths must pass.</summary>
    Multi = 3,
    /// <summary>One of the pair of teleport nodes.</summary>
    Teleport = 4,
}
