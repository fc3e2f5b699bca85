namespace Dotweave.Flow;

/// <summary>Loads, reconciles and saves the player's progress in GameData.json.</summary>
public sealed class GameDataManager : Component
{
    public static GameDataManager? instance;

    public static int currentLevelIndex;
    public GameData gameData = new();
    public bool wasLoaded;

    public bool SaveGameData() => false;

    public static GameData? GetGameData() => instance?.gameData;

    public void SetHighestLevelIndex()
    {
        currentLevelIndex = 0;
        for (int i = gameData.levelDatas.Count - 1; i >= 0; i--)
        {
            if (gameData.levelDatas[i] != LevelStaged.Lock)
            {
                currentLevelIndex = i;
                return;
            }
        }
    }

    public static LevelStaged GetLevelData(int levelIndex)
    {
        var datas = instance?.gameData.levelDatas;
        if (datas != null && levelIndex < datas.Count) return datas[levelIndex];
        GameHost.Current?.Services.Log.Info("LevelIndex >= levelDatas.Count");
        return LevelStaged.Lock;
    }

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
    }
}
