namespace Dotweave.Puzzle;

/// <summary>What a path leaving a node freed, so the node knows which of its circles to take away.</summary>
public enum NodeLeaving
{
    /// <summary>Nothing was there to leave (a hidden position).</summary>
    Nothing,
    /// <summary>The one path of a single or teleport node.</summary>
    OnlyPath,
    /// <summary>The second path of a multi node; the first stays.</summary>
    SecondPath,
    /// <summary>The first path of a multi node that had no second.</summary>
    FirstPath,
    /// <summary>The first path of a multi node left while the second stays; the second now holds slot 0.</summary>
    FirstPathSecondMoves,
}
