using System.Collections;
using System.Globalization;
using Dotweave.Engine.Services.Analytics;

namespace Dotweave.Ads;

/// <summary>
/// The game's bridge to the analytics service: starts it, fetches the remote settings once per run
/// and flags their arrival, and offers the static reports every other part uses. Nothing is sent
/// before the service is initialised; such reports are dropped.
/// </summary>
public sealed class FirebaseManager : Component
{
    /// <summary>The screen class sent with every screen report: the app's main window.</summary>
    public const string ScreenClass = "Dotweave";

    public static FirebaseManager? instance;

    public RemoteConfigController? remoteConfigController;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    public static bool haveNewRemoteData;
    public static string currentScreen = "";

    // The dependency check completes on a worker thread. The flag holds the run it was set in, so a
    // check that finishes after its run was torn down (tests start many runs) cannot switch the
    // next run on.
    private static int _run = 1;
    private static int _initializedInRun;

    /// <summary>The service is initialised and may be used. Set with release, read with acquire ordering.</summary>
    public static bool firebaseInitialized
    {
        get => Volatile.Read(ref _initializedInRun) == Volatile.Read(ref _run);
        private set => Volatile.Write(ref _initializedInRun, value ? Volatile.Read(ref _run) : 0);
    }

    private static EngineServices? CurrentServices => GameHost.Current?.Services;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
        remoteConfigController = RemoteConfigController.instance;
        firebaseInitialized = false;
        haveNewRemoteData = false;
        remoteConfigController?.OnStart();
        StartSequence(DelayStart());

        var log = Services.Log;
        var analytics = Services.Get<IAnalyticsService>();
        int run = Volatile.Read(ref _run);
        analytics.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            if (Volatile.Read(ref _run) != run) return;
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            dependencyStatus = status;
            if (status == DependencyStatus.Available)
                InitializeFirebase(analytics, log, run);
            else
                log.Error("Could not resolve all analytics dependencies: " + status);
        }, TaskScheduler.Default);
    }

    private static void InitializeFirebase(IAnalyticsService analytics, ILog log, int run)
    {
        log.Info("Enabling data collection.");
        analytics.SetAnalyticsCollectionEnabled(true);
        log.Info("Set user properties.");
        // A later run always wins over a late check of an earlier one.
        int seen;
        do
        {
            seen = Volatile.Read(ref _initializedInRun);
            if (seen >= run) return;
        } while (Interlocked.CompareExchange(ref _initializedInRun, run, seen) != seen);
    }

    private IEnumerator DelayStart()
    {
        yield return Wait.Seconds(2);
        while (!firebaseInitialized) yield return Wait.NextFrame;
        remoteConfigController?.SetupDefaultRemoteConfig();
        FetchDataAsync();
    }

    public void FetchDataAsync()
    {
        Services.Log.Info("Fetching data...");
        var dispatcher = Host.MainThread;
        Services.Get<IRemoteConfigService>().FetchAsync(TimeSpan.Zero)
            .ContinueWith(task => dispatcher.Post(() => FetchComplete(task)), TaskScheduler.Default);
    }

    public void FetchComplete(Task task)
    {
        if (IsDestroyed) return;
        var log = Services.Log;
        if (task.IsCanceled) log.Info("Fetch canceled.");
        else if (task.IsFaulted) log.Info("Fetch encountered an error.");
        else log.Info("Fetch completed successfully!");

        var remote = Services.Get<IRemoteConfigService>();
        var info = remote.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                log.Info("Latest Fetch call still pending.");
                return;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        log.Info("Fetch throttled until " + FormatTime(info.ThrottledEndTime));
                        break;
                    case FetchFailureReason.Error:
                        log.Info("Fetch failed for unknown reason");
                        break;
                }
                return;
            case LastFetchStatus.Success:
                remote.Activate();
                log.Info($"Remote data loaded and ready (last fetch time {FormatTime(info.FetchTime)}).");
                haveNewRemoteData = true;
                return;
        }
    }

    private static string FormatTime(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    public static void LogEvent(string eventString)
    {
        if (!firebaseInitialized) return;
        var services = CurrentServices;
        if (services == null) return;
        services.Log.Info(eventString);
        services.TryGet<IAnalyticsService>()?.LogEvent(eventString);
    }

    public static void LogScreenUse(string screenName)
    {
        if (screenName == currentScreen) return;
        currentScreen = screenName;
        if (!firebaseInitialized) return;
        CurrentServices?.TryGet<IAnalyticsService>()?.SetCurrentScreen(screenName, ScreenClass);
    }

    public void OnFocus()
    {
        if (!firebaseInitialized) return;
        Services.Get<IAnalyticsService>().SetCurrentScreen(currentScreen, ScreenClass);
    }

    public static void LogException(Exception e)
    {
        if (!firebaseInitialized) return;
        CurrentServices?.TryGet<IAnalyticsService>()?.RecordException(e);
    }

    internal static void ResetStatics()
    {
        instance = null;
        haveNewRemoteData = false;
        currentScreen = "";
        Interlocked.Increment(ref _run);
        Volatile.Write(ref _initializedInRun, 0);
    }
}
