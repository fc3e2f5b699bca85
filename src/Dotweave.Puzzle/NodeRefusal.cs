namespace Dotweave.Puzzle;

/// <summary>Why a node will not let a path of some colour in.</summary>
public enum NodeRefusal
{
    /// <summary>It admits the colour.</summary>
    None,
    Hidden,
    StartNode,
    /// <summary>Filled: the one path of a single or teleport node, or both paths of a multi node, are there.</summary>
    Taken,
    /// <summary>The colour entry that decides the next path names another colour.</summary>
    WrongColour,
}
