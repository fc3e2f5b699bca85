namespace Dotweave.Puzzle;

/// <summary>
/// What cutting a path did: the index of the node it was cut at, the first index that left, the
/// node count before the cut, and whether a teleport pair left with the cut.
/// </summary>
public readonly record struct PathCut(int At, int From, int CountBefore, bool PairLeft)
{
    public static PathCut None => new(-1, -1, 0, false);

    public bool Happened => At >= 0;

    public int Removed => Happened ? CountBefore - From : 0;
}
