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

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
    }
}
