/*
 * Tests how remote config values travel from a source to the game's stored preferences, and when a
 * fetch is refused or fails. The first two tests drive a whole AdsGame over real loopback sockets:
 * one is answered by OneShotServer, the other meets a closed port. The remaining tests build a
 * RemoteConfigService directly on a temporary folder with a ManualClock, so throttling and fetch
 * times are exact. In those, FetchAsync only obtains values, and Activate must follow before
 * GetValue returns them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Dotweave.Ads;
using Dotweave.Engine.Services.Analytics;

namespace Dotweave.Tests.Ads;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because static
/// state such as FirebaseManager.haveNewRemoteData is shared by every game in the process.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class RemoteConfigFetchTests
{
    /// <summary>Answers one http request on 127.0.0.1 with a fixed body, then stops; bounded in time.</summary>
    private sealed class OneShotServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so parallel test runs cannot collide; Address
        /// reads the chosen port back and is therefore only meaningful after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Task _serving;
        /// <summary>
        /// Cancels itself after RealTime.WorkerAnswers, so a client that never connects or stalls
        /// half way cannot keep the serving task alive.
        /// </summary>
        private readonly CancellationTokenSource _stop = new(RealTime.WorkerAnswers);

        public OneShotServer(string body)
        {
            _listener.Start();
            // Serving runs in the background because the test thread has to go on stepping game
            // frames while the request is in flight.
            _serving = Task.Run(async () =>
            {
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var request = new StringBuilder();
                // A request may arrive in several pieces, so reading goes on until the blank line
                // that ends the headers; a GET has no body after it. Zero bytes means the client
                // closed early.
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // Stored before any of the answer is written, so a test that has seen the fetched
                // values can already read the request.
                Request = request.ToString();
                // Encoded first because Content-Length counts bytes, not characters; a wrong
                // length would make the client cut the body short or wait for more.
                var payload = Encoding.UTF8.GetBytes(body);
                var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(payload, _stop.Token);
            });
        }

        public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";
        public string Request { get; private set; } = "";

        public void Dispose()
        {
            // Cancelling comes first so that a pending accept or read ends and the wait below
            // returns quickly. Wait reports a cancelled or failed task as AggregateException,
            // which is swallowed so that clean-up does not hide the test's own result.
            _stop.Cancel();
            _listener.Stop();
            try { _serving.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        }
    }

    [Fact]
    public void Values_served_over_http_reach_the_preferences_through_the_per_frame_copy()
    {
        using var server = new OneShotServer("""{"ads_inter_time": 45, "ads_focus": 1, "rate_frequence": "3, 8"}""");
        using var s = new AdsGame(new() { [AdSettings.RemoteSource] = server.Address });

        // The fetch completes on real time, not on game time, so frames are run until the key
        // shows up rather than for a fixed count.
        s.RunUntil(() => s.Prefs.HasKey("ads_inter_time"), "the fetched values");

        Assert.StartsWith("GET /config.json", server.Request);
        Assert.Equal(45, s.Prefs.GetInt("ads_inter_time"));
        Assert.Equal(1, s.Prefs.GetInt("ads_focus"));
        Assert.Equal("3, 8", s.Prefs.GetString("rate_frequence"));
        // The flag is down again once the per-frame copy has taken the values; the log counts of 1
        // below show that the copy ran once and not on each frame.
        Assert.False(FirebaseManager.haveNewRemoteData);
        Assert.Equal(1, s.LogCount("Fetch completed successfully!"));
        Assert.Equal(1, s.LogCount("Remote ads_inter_time: 45"));
        // The hold-back of this run was set at start-up; the new value waits for the next interstitial or start.
        Assert.Equal(1, s.LogCount("Set intersitial time: 0"));
    }

    [Fact]
    public void A_failed_fetch_stores_nothing_and_the_values_of_an_earlier_run_stay()
    {
        // Nothing listens on this port once the listener has stopped.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        // The port was just released, so connecting is refused; the two second timeout bounds the
        // attempt if it is not. The stored preferences play the part of an earlier run.
        using var s = new AdsGame(new() { [AdSettings.RemoteSource] = $"http://127.0.0.1:{port}/config.json", [AdSettings.TimeoutSeconds] = "2" },
            storedPrefs: new() { ["ads_inter_time"] = 20, ["ads_focus"] = 0, ["rate_frequence"] = "5,6" });

        s.RunUntil(() => s.LogCount("Fetch encountered an error.") > 0, "the failed fetch");
        // A few more frames give a mistaken copy of values the chance to happen before the stored
        // ones are checked.
        s.Game.RunFrames(5);

        Assert.Equal(1, s.LogCount("Fetch failed for unknown reason"));
        Assert.Equal(20, s.Prefs.GetInt("ads_inter_time"));
        Assert.Equal("5,6", s.Prefs.GetString("rate_frequence"));
    }

    /// <summary>
    /// Services built with the same folder share one state file, which is how a test imitates a
    /// restart. The window is 3600 seconds, and the default of five fetches is more than the other
    /// tests use.
    /// </summary>
    private static RemoteConfigService Service(TempDir dir, ManualClock clock, string source, int maxFetches = 5) =>
        new(new RemoteConfigOptions { Source = source, ThrottleMaxFetches = maxFetches, ThrottleWindowSeconds = 3600 },
            dir.File(RemoteConfigService.StateFileName), clock, new Log(null, console: false));

    [Fact]
    public async Task Fetches_that_come_too_often_are_throttled_also_across_restarts()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("rc.json"), """{"ads_inter_time": 30}""");
        var clock = new ManualClock(new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc));

        var first = Service(dir, clock, dir.File("rc.json"), maxFetches: 2);
        await first.FetchAsync(TimeSpan.Zero).WaitAsync(RealTime.WorkerAnswers);
        clock.Advance(TimeSpan.FromMinutes(10));
        await first.FetchAsync(TimeSpan.Zero).WaitAsync(RealTime.WorkerAnswers);
        Assert.Equal(LastFetchStatus.Success, first.Info.LastFetchStatus);

        // A restart does not reset the count.
        var restarted = Service(dir, clock, dir.File("rc.json"), maxFetches: 2);
        // The two counted fetches were at 9:00 and 9:10. With a limit of 2 the third, also at
        // 9:10, comes back as an already faulted task, so its state can be checked without
        // awaiting. The window reopens when the oldest leaves it: 9:00 plus 3600 seconds is 10:00.
        var throttled = restarted.FetchAsync(TimeSpan.Zero);
        Assert.True(throttled.IsFaulted);
        Assert.Equal(LastFetchStatus.Failure, restarted.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Throttled, restarted.Info.LastFetchFailureReason);
        Assert.Equal(new DateTime(2026, 3, 14, 10, 0, 0, DateTimeKind.Utc), restarted.Info.ThrottledEndTime);
        // The new instance has fetched nothing itself, so there is nothing to activate.
        Assert.False(restarted.Activate());

        // Once the hour has passed since the oldest, fetching works again.
        clock.Advance(TimeSpan.FromMinutes(51));
        // It is now 10:01, so only the 9:10 fetch still lies inside the window and one more is
        // allowed.
        await restarted.FetchAsync(TimeSpan.Zero).WaitAsync(RealTime.WorkerAnswers);
        Assert.Equal(LastFetchStatus.Success, restarted.Info.LastFetchStatus);
    }

    [Fact]
    public async Task Only_activated_values_are_read_and_defaults_fill_the_rest()
    {
        using var dir = new TempDir();
        // 8589934593 is 2^33 + 1: it overflows a 32-bit integer and cannot be held exactly by a
        // float, so it proves that numbers stay 64-bit all the way.
        File.WriteAllText(dir.File("rc.json"), """{"ads_inter_time": 90, "ads_focus": true, "big": 8589934593}""");
        var clock = new ManualClock(new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc));
        var service = Service(dir, clock, dir.File("rc.json"));
        service.SetDefaults(new Dictionary<string, object> { ["ads_inter_time"] = 60, ["rate_frequence"] = "10,25" });

        await service.FetchAsync(TimeSpan.Zero).WaitAsync(RealTime.WorkerAnswers);
        // The fetched 90 is waiting but not active, so the default of 60 still answers.
        Assert.Equal((60L, ConfigValueSource.Default), (service.GetValue("ads_inter_time").LongValue, service.GetValue("ads_inter_time").Source));

        Assert.True(service.Activate());
        Assert.Equal((90L, ConfigValueSource.Remote), (service.GetValue("ads_inter_time").LongValue, service.GetValue("ads_inter_time").Source));
        Assert.Equal("10,25", service.GetValue("rate_frequence").StringValue);
        Assert.Equal(8589934593L, service.GetValue("big").LongValue);
        // A key with neither a remote value nor a default reads as zero with the source Static,
        // and does not throw.
        Assert.Equal((0L, ConfigValueSource.Static), (service.GetValue("missing").LongValue, service.GetValue("missing").Source));
        Assert.Equal(clock.UtcNow, service.Info.FetchTime);
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("""{"ads_inter_time": {"nested": 1}}""")]
    [InlineData("not json")]
    [InlineData(null)]
    public async Task A_source_that_is_missing_or_not_a_flat_object_fails_the_fetch(string? body)
    {
        using var dir = new TempDir();
        // A null body writes no file, which is the missing source case.
        if (body != null) File.WriteAllText(dir.File("rc.json"), body);
        var service = Service(dir, new ManualClock(DateTime.UtcNow), dir.File("rc.json"));

        var task = service.FetchAsync(TimeSpan.Zero);
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => task.WaitAsync(RealTime.WorkerAnswers));
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (service.Info.LastFetchStatus, service.Info.LastFetchFailureReason));
        Assert.False(service.Activate());
    }
}
