namespace Dotweave.Flow;

/// <summary>The state of one level.</summary>
public enum LevelStaged
{
    Lock = 0,
    Open = 1,
    Complete = 2,
}
