namespace Dotweave.Puzzle;

/// <summary>What pressing a node does: nothing, or select or cut the path of one colour.</summary>
public readonly record struct PressChoice(PressAction Action, int ColorIndex)
{
    public static PressChoice Ignore => new(PressAction.Ignore, 0);
    public static PressChoice Nothing => new(PressAction.Nothing, 0);
}

public enum PressAction
{
    /// <summary>A hidden position: the press is not even looked at.</summary>
    Ignore,
    /// <summary>No path passes the node.</summary>
    Nothing,
    /// <summary>The node ends the path: the drag goes on from it.</summary>
    Select,
    /// <summary>The node lies inside the path: the path is cut back to it.</summary>
    Cut,
}
