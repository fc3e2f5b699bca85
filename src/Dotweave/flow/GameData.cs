namespace Dotweave.Flow;

/// <summary>The saved-game record; stored as GameData.json.</summary>
public sealed class GameData
{
    public List<LevelStaged> levelDatas = new();
    public long dateTicks;
    public int currentDailyGift;
    public bool wasRewardDailyGift;
    public int hints = 1;
    public int skips = 1;
    public bool wasRate;
    public bool haveMusic = true;
    public bool haveSFX = true;
}
