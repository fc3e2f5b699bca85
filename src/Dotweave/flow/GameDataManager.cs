namespace Dotweave.Flow;

/// <summary>Loads, reconciles and saves the player's progress in GameData.json.</summary>
public sealed class GameDataManager : Component
{
    public const string FileName = "GameData.json";

    /// <summary>The previous good file, kept beside the saved game by every save.</summary>
    public const string BackupFileName = "GameData.json.bak";

    /// <summary>A file that could not be read is kept under this name with the time it was found.</summary>
    public const string DamagedFilePrefix = "GameData.damaged-";

    // A real saved game is a few kilobytes even with thousands of levels; anything far larger is
    // junk, and reading it whole would only cost memory before failing.
    internal const long MaxFileBytes = 4 * 1024 * 1024;

    public static GameDataManager? instance;

    public static int currentLevelIndex;

    public LevelManager? levelManager;
    public GameData gameData = new();
    public string dataSaveLocation = "";
    public bool wasLoaded;
    internal bool isSaving;

    private string FilePath => dataSaveLocation + FileName;
    private string BackupPath => dataSaveLocation + BackupFileName;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
        wasLoaded = false;
        levelManager = LevelManager.instance;
        dataSaveLocation = Services.DataFolder.Path + "/";
        LoadGameData();
        CheckData();
        SetHighestLevelIndex();
        wasLoaded = true;
    }

    public bool LoadGameData()
    {
        gameData = new GameData();
        AtomicFile.DeleteLeftovers(FilePath);
        if (File.Exists(FilePath))
        {
            if (TryReadFile(FilePath, out var stored, out var problem))
                gameData = stored;
            else
                RecoverFromDamagedFile(problem);
        }
        else
        {
            FillFirstRun(gameData);
            SaveGameData();
        }
        return true;
    }

    public bool SaveGameData()
    {
        if (isSaving) return false;
        isSaving = true;
        try
        {
            Directory.CreateDirectory(dataSaveLocation);
            AtomicFile.WriteAllBytes(FilePath, GameDataJson.Serialize(gameData), BackupPath);
            return true;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            Services.Log.Error($"{FileName} could not be saved: {e.Message}");
            FirebaseManager.LogException(e);
            return false;
        }
        finally
        {
            isSaving = false;
        }
    }

    public void CheckData()
    {
        var levelDatas = gameData.levelDatas;
        int L = levelManager?.levels.Count ?? 0;
        if (L == 0)
        {
            // Without a catalogue the trimming below would wipe every level's progress, and the
            // next save would make that permanent.
            Services.Log.Error("The level catalogue is empty; the stored progress is kept as it is");
            return;
        }
        int D = levelDatas.Count;
        if (D > L)
        {
            levelDatas.RemoveRange(L, D - L);
        }
        else if (D < L)
        {
            for (int i = D; i < L; i++) levelDatas.Add(LevelStaged.Lock);
            if (D == 0)
                levelDatas[0] = LevelStaged.Open;
            else if (levelDatas[D - 1] == LevelStaged.Complete)
                levelDatas[D] = LevelStaged.Open;
        }
        levelDatas[0] = levelDatas[0] == LevelStaged.Complete ? LevelStaged.Complete : LevelStaged.Open;
    }

    public void SetHighestLevelIndex()
    {
        var levelDatas = gameData.levelDatas;
        for (int i = levelDatas.Count - 1; i >= 0; i--)
        {
            if (levelDatas[i] != LevelStaged.Lock)
            {
                currentLevelIndex = i;
                return;
            }
        }
        currentLevelIndex = 0;
    }

    public static LevelStaged GetLevelData(int levelIndex)
    {
        var levelDatas = instance?.gameData.levelDatas;
        if (levelDatas != null && levelIndex >= 0 && levelIndex < levelDatas.Count) return levelDatas[levelIndex];
        (instance?.Services.Log ?? GameHost.Current?.Services.Log)?.Info("LevelIndex >= levelDatas.Count");
        return LevelStaged.Lock;
    }

    public static GameData? GetGameData() => instance?.gameData;

    private static void FillFirstRun(GameData data)
    {
        data.levelDatas = new List<LevelStaged>();
        data.dateTicks = 0;
        data.currentDailyGift = 0;
        data.wasRewardDailyGift = false;
        data.hints = 1;
        data.skips = 1;
        data.wasRate = false;
        data.haveMusic = true;
        data.haveSFX = true;
    }

    private static bool TryReadFile(string path, out GameData data, out string problem)
    {
        data = new GameData();
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                problem = $"it is {length} bytes long, far more than a saved game";
                return false;
            }
            return GameDataJson.TryParse(File.ReadAllBytes(path), out data, out problem);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            problem = "it could not be read: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// The saved game exists but is not a record. It is kept aside for whoever wants to look at
    /// it, and the game goes on from the backup, or from a new game when the backup is no better.
    /// The main file is replaced in one step, never removed first, so a crash here cannot turn a
    /// recoverable state into a first run.
    /// </summary>
    private void RecoverFromDamagedFile(string problem)
    {
        var keptAs = KeepDamagedFileAside();
        var kept = keptAs != null ? $"kept it as {keptAs}" : "could not keep a copy of it";
        try
        {
            if (File.Exists(BackupPath) && TryReadFile(BackupPath, out var backup, out _))
            {
                gameData = backup;
                AtomicFile.WriteAllBytes(FilePath, GameDataJson.Serialize(gameData));
                Services.Log.Error($"{FileName} could not be read ({problem}); {kept} and loaded the backup");
            }
            else
            {
                FillFirstRun(gameData);
                AtomicFile.WriteAllBytes(FilePath, GameDataJson.Serialize(gameData));
                Services.Log.Error($"{FileName} could not be read ({problem}); {kept} and started a new game");
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            Services.Log.Error($"{FileName} could not be read ({problem}); {kept}, and replacing it failed: {e.Message}");
            FirebaseManager.LogException(e);
        }
    }

    /// <returns>The name the damaged file is kept under, or null when it could not be kept.</returns>
    private string? KeepDamagedFileAside()
    {
        var stamp = Services.Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var name = $"{DamagedFilePrefix}{stamp}.json";
        for (int n = 2; File.Exists(dataSaveLocation + name); n++) name = $"{DamagedFilePrefix}{stamp}-{n}.json";
        var target = dataSaveLocation + name;
        try
        {
            // A copy leaves the main file in place until its replacement is written; an oversized
            // one is moved instead, which costs no space.
            if (new FileInfo(FilePath).Length > MaxFileBytes) File.Move(FilePath, target);
            else File.Copy(FilePath, target);
            return name;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            try
            {
                File.Move(FilePath, target);
                return name;
            }
            catch (Exception e2) when (IsStorageFailure(e2))
            {
                Services.Log.Error($"{FileName} could not be kept aside: {e.Message}");
                return null;
            }
        }
    }

    private static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;
}
