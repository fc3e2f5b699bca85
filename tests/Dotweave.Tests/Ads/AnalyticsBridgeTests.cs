/*
 * Checks how the analytics bridge starts, reports and reacts to a remote-configuration fetch, on
 * the small scene of MiniAdsHost. Most tests call OnStart, run frames until the static
 * firebaseInitialized is set or a log line appears, then make static reporting calls and read the
 * outcome from the analytics file or the log. The order matters, because reports made before
 * initialisation are not written. The fetch table skips that start-up and hands finished tasks
 * straight to FetchComplete, with a scripted service supplying the fetch status.
 */
using Dotweave.Ads;
using Dotweave.Engine.Services.Analytics;

namespace Dotweave.Tests.Ads;

/// <summary>
/// FirebaseManager keeps state in statics, so these tests share the scene collection, whose tests
/// do not run side by side.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class AnalyticsBridgeTests
{
    /// <summary>
    /// Only neighbours are compared: in Play,EndGame,EndGame,Play the second EndGame is dropped,
    /// but the last Play is written again because EndGame came between.
    /// </summary>
    [Theory]
    [InlineData("Home,Home", "Home")]
    [InlineData("Home,Play,Home", "Home,Play,Home")]
    [InlineData("Play,EndGame,EndGame,Play", "Play,EndGame,Play")]
    public void A_screen_is_not_reported_twice_in_a_row(string shown, string reported)
    {
        using var h = new MiniAdsHost();
        // Initialisation has to finish first, or the screens below would be dropped and the
        // comparison would see no records.
        h.Firebase.OnStart();
        Assert.True(h.FramesUntil(() => FirebaseManager.firebaseInitialized));

        foreach (var name in shown.Split(',')) FirebaseManager.LogScreenUse(name);

        Assert.Equal(reported.Split(','), h.Records("screen"));
    }

    [Fact]
    public void Reports_before_initialisation_are_dropped_but_the_screen_is_remembered_for_the_next_focus_gain()
    {
        using var h = new MiniAdsHost();
        FirebaseManager.LogEvent("Early_Event");
        FirebaseManager.LogScreenUse("Home");
        FirebaseManager.LogException(new InvalidOperationException("early"));

        h.Firebase.OnStart();
        Assert.True(h.FramesUntil(() => FirebaseManager.firebaseInitialized));
        Assert.Contains("Enabling data collection.", h.Log.Lines);
        Assert.Contains("Set user properties.", h.Log.Lines);
        FirebaseManager.LogEvent("Later_Event");
        // No screen is logged after initialisation, so the single Home record expected below has
        // to come from the name remembered earlier.
        h.Firebase.OnFocus();
        FirebaseManager.LogException(new InvalidOperationException("later"));

        Assert.Equal(new[] { "Later_Event" }, h.Records("event"));
        Assert.Equal(new[] { "Home" }, h.Records("screen"));
        // Both exceptions have the same type and are recorded under its full name, so it is the
        // count of one that shows the early report was dropped.
        Assert.Equal(new[] { typeof(InvalidOperationException).FullName }, h.Records("exception"));
        // An accepted event also writes its name to the log; a dropped one leaves no trace there
        // either.
        Assert.DoesNotContain("Early_Event", h.Log.Lines);
        Assert.Contains("Later_Event", h.Log.Lines);
    }

    [Fact]
    public void A_failed_dependency_check_keeps_the_service_off_for_the_whole_run()
    {
        using var h = new MiniAdsHost(new() { [AdSettings.DependencyStatus] = "UnavailableMissing" });
        h.Firebase.OnStart();
        Assert.True(h.FramesUntil(() => h.Log.Contains("UnavailableMissing")));
        // Keeps running after the failed check, so that a late initialisation, set of defaults or
        // fetch would be caught by the assertions below.
        h.Frames(200);

        FirebaseManager.LogEvent("Any_Event");
        Assert.False(FirebaseManager.firebaseInitialized);
        Assert.Equal(DependencyStatus.UnavailableMissing, h.Firebase.dependencyStatus);
        // The file is missing altogether, so neither start-up nor Any_Event wrote a record.
        Assert.False(File.Exists(h.AnalyticsFile));
        Assert.False(h.Remote.wasLoaded);
        Assert.DoesNotContain("Fetching data...", h.Log.Lines);
    }

    [Fact]
    public void The_defaults_and_the_fetch_wait_two_seconds_even_when_the_service_is_ready_at_once()
    {
        using var h = new MiniAdsHost();
        h.Firebase.OnStart();
        Assert.True(h.FramesUntil(() => FirebaseManager.firebaseInitialized, maxFrames: 30));
        // Stops one frame short of two seconds, counted from the host's first frame and not from
        // initialisation. With frames of 1/60 s, for example, that is 120 frames and the loop ends
        // at 119.
        int framesToTwoSeconds = (int)MathF.Ceiling(2f / HeadlessGame.FrameTime);
        while (h.Host.Time.frameCount < framesToTwoSeconds - 1) h.Frames(1);
        Assert.False(h.Remote.wasLoaded);
        Assert.True(h.FramesUntil(() => h.Remote.wasLoaded, maxFrames: 3));
        Assert.Contains("Remote Config set default", h.Log.Lines);
        Assert.Contains("Fetching data...", h.Log.Lines);
    }

    /// <summary>A remote-configuration service whose fetch information the test sets.</summary>
    private sealed class ScriptedRemoteConfig : IRemoteConfigService
    {
        public FetchInfo Info { get; set; } = new(LastFetchStatus.Success, FetchFailureReason.Invalid, default, default);
        /// <summary>
        /// Lets the table check that new data is activated exactly once after a success and not at
        /// all otherwise.
        /// </summary>
        public int Activations { get; private set; }
        public void SetDefaults(IReadOnlyDictionary<string, object> defaults) { }
        /// <summary>
        /// Completes at once and leaves Info alone, so the outcome a test sees depends on the Info
        /// it set.
        /// </summary>
        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
        public bool Activate()
        {
            Activations++;
            return true;
        }
        public ConfigValue GetValue(string key) => new("", ConfigValueSource.Static);
    }

    /// <summary>
    /// Each row gives the task's end state, the status and reason reported by the service, the
    /// exact log lines in order, and whether new data is flagged. The first line follows from the
    /// task and the second from the status and reason; a failure with reason Invalid adds no second
    /// line.
    /// </summary>
    public static TheoryData<string, LastFetchStatus, FetchFailureReason, string[], bool> FetchOutcomes => new()
    {
        { "done", LastFetchStatus.Success, FetchFailureReason.Invalid, new[] { "Fetch completed successfully!", "Remote data loaded and ready (last fetch time 2026-03-14 08:59:00 UTC)." }, true },
        { "faulted", LastFetchStatus.Failure, FetchFailureReason.Throttled, new[] { "Fetch encountered an error.", "Fetch throttled until 2026-03-14 10:00:00 UTC" }, false },
        { "faulted", LastFetchStatus.Failure, FetchFailureReason.Error, new[] { "Fetch encountered an error.", "Fetch failed for unknown reason" }, false },
        { "faulted", LastFetchStatus.Failure, FetchFailureReason.Invalid, new[] { "Fetch encountered an error." }, false },
        { "canceled", LastFetchStatus.Pending, FetchFailureReason.Invalid, new[] { "Fetch canceled.", "Latest Fetch call still pending." }, false },
    };

    [Theory]
    [MemberData(nameof(FetchOutcomes))]
    public void A_finished_fetch_is_acted_on_by_the_status_of_the_last_fetch(string task, LastFetchStatus status, FetchFailureReason reason, string[] lines, bool newData)
    {
        // The third argument is the end of throttling (10:00) and the fourth the last fetch time
        // (08:59), as the expected lines show.
        var remote = new ScriptedRemoteConfig
        {
            Info = new FetchInfo(status, reason, new DateTime(2026, 3, 14, 10, 0, 0, DateTimeKind.Utc), new DateTime(2026, 3, 14, 8, 59, 0, DateTimeKind.Utc)),
        };
        using var h = new MiniAdsHost(remote: remote);
        // Lines already logged during start-up are skipped, so the comparison covers only what
        // FetchComplete writes.
        int before = h.Log.Lines.Count;

        // Task.FromCanceled needs a token that is already cancelled, hence the true. No frame runs
        // after this call, so FetchComplete must have done its work by the time it returns.
        h.Firebase.FetchComplete(task switch
        {
            "faulted" => Task.FromException(new InvalidOperationException("no")),
            "canceled" => Task.FromCanceled(new CancellationToken(true)),
            _ => Task.CompletedTask,
        });

        Assert.Equal(lines, h.Log.Lines.Skip(before).ToArray());
        Assert.Equal(newData, FirebaseManager.haveNewRemoteData);
        Assert.Equal(newData ? 1 : 0, remote.Activations);
    }
}
