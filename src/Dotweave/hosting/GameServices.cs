namespace Dotweave.Hosting;

/// <summary>Builds the services of a run: the engine's own, then each subsystem's stand-ins.</summary>
public static partial class GameServices
{
    public const string LogFileName = "dotweave.log";
    public const string PrefsFileName = "prefs.json";

    /// <exception cref="DataFolderException">The data folder cannot be used at all; the message is for the player.</exception>
    public static EngineServices Create(GameOptions options, IClock? clock = null, IRandom? random = null, IAppServices? app = null, bool console = true)
    {
        var folder = new DataFolder(options.DataDir);
        // A player's console stays quiet but for trouble; the log file keeps the whole story.
        var log = new Log(folder.File(LogFileName), console) { ConsoleShowsAll = options.Verbose || options.Headless };
        if (folder.NotWritable is string why)
            log.Warning($"The data folder {folder.Path} cannot be written ({why}): nothing will be saved this run");
        var prefs = new JsonPreferences(folder.File(PrefsFileName), log);
        var services = new EngineServices(folder, log, prefs, clock ?? new SystemClock(), random ?? new SeededRandom(),
            app ?? new DesktopAppServices(log, typeof(GameServices).Assembly.GetName().Version?.ToString(3) ?? "1.0.0"));
        var settings = new GameSettings(options.SettingOverrides, folder.File(GameSettings.FileName), log);
        services.Set(settings);
        services.Set(options);
        RegisterAds(services, settings, options);
        RegisterAnalytics(services, settings, options);
        RegisterShare(services, settings, options);
        // Every host of the game resets the game's statics as it shuts down.
        services.AtShutdown(GameStatics.ResetAll);
        return services;
    }

    static partial void RegisterAds(EngineServices services, GameSettings settings, GameOptions options);
    static partial void RegisterAnalytics(EngineServices services, GameSettings settings, GameOptions options);
    static partial void RegisterShare(EngineServices services, GameSettings settings, GameOptions options);
}
