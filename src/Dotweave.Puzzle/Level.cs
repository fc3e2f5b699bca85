namespace Dotweave.Puzzle;

/// <summary>One playable level, as designers author it.</summary>
public sealed class Level
{
    public int index;
    public LevelType type;
    public int typeIndex;
    /// <summary>The hint shows from the moment the level loads and is never used up by moves.</summary>
    public bool hintEnable;
    public Map? map;
}
