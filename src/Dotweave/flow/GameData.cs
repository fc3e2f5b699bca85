namespace Dotweave.Flow;

/// <summary>
/// The saved-game record, stored as GameData.json. A fresh record is all zeros, false and an
/// empty list, because that is what a key missing from the file reads as; the first-run values
/// are filled in by <see cref="GameDataManager"/>.
/// </summary>
public sealed class GameData
{
    public List<LevelStaged> levelDatas = new();
    public long dateTicks;
    public int currentDailyGift;
    public bool wasRewardDailyGift;
    public int hints;
    public int skips;
    public bool wasRate;
    public bool haveMusic;
    public bool haveSFX;
}
