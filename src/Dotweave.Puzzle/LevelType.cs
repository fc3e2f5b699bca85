namespace Dotweave.Puzzle;

/// <summary>A level's category; carried in the record, read by nothing.</summary>
public enum LevelType
{
    Welcome = 0,
}
