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

    // The bytes of the main file as this run last read or wrote them: only that record may
    // become the backup.
    private byte[]? _knownMain;
    private bool _backupFailed;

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
        _knownMain = null;
        try
        {
            AtomicFile.DeleteLeftovers(FilePath);
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            Services.Log.Warning($"Leftovers of an earlier save could not be cleared: {e.Message}");
        }
        var folder = Services.DataFolder;
        if (folder.IsMissing(FileName))
        {
            LoadWithoutMainFile();
        }
        else if (TryReadFile(FileName, out var stored, out var bytes, out var problem))
        {
            gameData = stored;
            _knownMain = bytes;
        }
        else
        {
            RecoverFromDamagedFile(problem);
        }
        return true;
    }

    /// <summary>
    /// No main file: a first run, unless a backup is there. A backup without its main file means
    /// the main file was lost (a crash while it was set aside, a hand that deleted it), and the
    /// backup is the player's progress, not something a new game may overwrite.
    /// </summary>
    private void LoadWithoutMainFile()
    {
        var folder = Services.DataFolder;
        if (!folder.IsMissing(BackupFileName))
        {
            if (TryReadFile(BackupFileName, out var backup, out _, out var backupProblem))
            {
                gameData = backup;
                Services.Log.Warning(WriteMain($"{FileName} is missing; loaded the backup {BackupFileName}"));
                return;
            }
            var keptAs = KeepAside(BackupFileName);
            var kept = keptAs != null ? $"kept it as {keptAs}" : "could not keep a copy of it";
            Services.Log.Error($"{FileName} is missing and {BackupFileName} could not be read ({backupProblem}); {kept} and started a new game");
        }
        FillFirstRun(gameData);
        SaveGameData();
    }

    public bool SaveGameData()
    {
        if (isSaving) return false;
        isSaving = true;
        try
        {
            Directory.CreateDirectory(dataSaveLocation);
            var bytes = GameDataJson.Serialize(gameData);
            // The file about to be replaced becomes the backup, but only when it is the record this
            // run loaded or wrote. Anything else (a file another copy of the game wrote meanwhile, a
            // first run laid over lost progress) could be older or emptier than the backup.
            var current = ReadMainForBackup();
            if (current != null)
            {
                if (_knownMain != null && current.AsSpan().SequenceEqual(_knownMain))
                    WriteBackup(current);
                else
                    Services.Log.Warning($"{FileName} on disk is not the record this game loaded or saved; {BackupFileName} is left as it is");
            }
            AtomicFile.WriteAllBytes(FilePath, bytes);
            _knownMain = bytes;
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

    /// <summary>
    /// A backup that cannot be written (a folder in its place, a full disk) must not stop the
    /// save itself: the main file is the player's progress, the backup only its spare.
    /// </summary>
    private void WriteBackup(byte[] previous)
    {
        try
        {
            // The write replaces whatever stands there without going through it; worth a line all the same.
            if (DataFiles.WhyNotAFile(BackupPath) is string why) Services.Log.Warning($"{BackupFileName}: {why}; the backup takes its place");
            AtomicFile.WriteAllBytes(BackupPath, previous);
            _backupFailed = false;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            if (!_backupFailed) Services.Log.Error($"{BackupFileName} could not be written ({e.Message}); {FileName} is saved without a new backup");
            _backupFailed = true;
        }
    }

    /// <returns>The main file's bytes, or null when there is no regular main file to keep.</returns>
    private byte[]? ReadMainForBackup()
    {
        try
        {
            return Services.DataFolder.ReadFile(FileName, MaxFileBytes);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return null;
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

    private bool TryReadFile(string name, out GameData data, out byte[] bytes, out string problem)
    {
        data = new GameData();
        bytes = Array.Empty<byte>();
        try
        {
            bytes = Services.DataFolder.ReadFile(name, MaxFileBytes) ?? throw new FileNotFoundException("it is missing");
            return GameDataJson.TryParse(bytes, out data, out problem);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            problem = e.Message.StartsWith("it ", StringComparison.Ordinal) ? e.Message : "it could not be read: " + e.Message;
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
        var keptAs = KeepAside(FileName);
        var kept = keptAs != null ? $"kept it as {keptAs}" : "could not keep a copy of it";
        if (!Services.DataFolder.IsMissing(BackupFileName) && TryReadFile(BackupFileName, out var backup, out _, out _))
        {
            gameData = backup;
            Services.Log.Error(WriteMain($"{FileName} could not be read ({problem}); {kept} and loaded the backup"));
        }
        else
        {
            FillFirstRun(gameData);
            Services.Log.Error(WriteMain($"{FileName} could not be read ({problem}); {kept} and started a new game"));
        }
    }

    /// <summary>Writes the record in memory as the main file, leaving the backup alone.</summary>
    /// <returns><paramref name="line"/>, with the reason added when the file could not be written.</returns>
    private string WriteMain(string line)
    {
        try
        {
            if (!Services.DataFolder.IsMissing(FileName) && Services.DataFolder.WhyNotAFile(FileName) != null)
                throw new IOException($"{FileName} is still not a file");
            var bytes = GameDataJson.Serialize(gameData);
            AtomicFile.WriteAllBytes(FilePath, bytes);
            _knownMain = bytes;
            return line;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return $"{line}, but writing {FileName} failed: {e.Message}";
        }
    }

    /// <summary>
    /// Keeps a file that could not be read under a new name beside it. A regular file is copied,
    /// so the original stays until its replacement is written; when copying fails (a full disk)
    /// or the entry is no file at all (a folder, a device, a link out of the folder) it is renamed
    /// instead, which needs no space and never removes it. Nothing here deletes anything.
    /// </summary>
    /// <returns>The name it is kept under, or null when it could not be kept.</returns>
    private string? KeepAside(string fileName)
    {
        var stamp = Services.Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var name = $"{DamagedFilePrefix}{stamp}.json";
        for (int n = 2; !Services.DataFolder.IsMissing(name); n++) name = $"{DamagedFilePrefix}{stamp}-{n}.json";
        var source = dataSaveLocation + fileName;
        var target = dataSaveLocation + name;
        var kind = FileKinds.Of(source);
        try
        {
            if (kind == FileKind.Regular && new FileInfo(source).Length <= MaxFileBytes)
            {
                try
                {
                    File.Copy(source, target);
                    return name;
                }
                catch (Exception e) when (IsStorageFailure(e))
                {
                    if (File.Exists(target)) File.Delete(target);
                }
            }
            if (kind == FileKind.Directory) Directory.Move(source, target);
            else File.Move(source, target);
            return name;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            Services.Log.Error($"{fileName} could not be kept aside: {e.Message}");
            return null;
        }
    }

    private static bool IsStorageFailure(Exception e) => DataFolder.IsStorageFailure(e) || e is ArgumentException;
}
