using Dotweave.Ads;
using Dotweave.Engine.Services.Analytics;
using Dotweave.Flow;

namespace Dotweave.Tests;

/// <summary>
/// A headless game runs on a manual clock, but two of its results come from worker threads: the
/// analytics check at start-up and the remote settings fetch. Run frames while they work and a
/// fast machine gets them a few frames in, a loaded one hundreds of frames later, with the ads,
/// popups and reports of those frames in between. So a story waits for them between frames, in
/// real time and while no frame runs: on any machine they land in the frame after they began.
/// </summary>
public static class WorkerThreads
{
    /// <summary>Waits, without running a frame, until no worker of the game is still busy.</summary>
    public static void Settle(HeadlessGame game)
    {
        // The game manager starts every manager in one frame, the analytics check among them.
        if (GameManager.wasLoaded) AwaitAnalyticsCheck(game.Log);
        if (game.Services.TryGet<IRemoteConfigService>() is { } remote)
            RealTime.Until(() => remote.Info.LastFetchStatus != LastFetchStatus.Pending, RealTime.WorkerAnswers, "the remote settings fetch");
    }

    /// <summary>Waits, without running a frame, until the analytics check has switched the service on or said why not.</summary>
    public static void AwaitAnalyticsCheck(Log log) =>
        RealTime.Until(() => FirebaseManager.firebaseInitialized || log.Contains("Could not resolve all analytics dependencies"),
            RealTime.WorkerAnswers, "the analytics check");

    /// <summary>Runs frames, each after the workers have settled, until <paramref name="condition"/> holds; fails after <paramref name="maxGameSeconds"/> of game time.</summary>
    public static void RunUntil(HeadlessGame game, Func<bool> condition, string what, float maxGameSeconds = 20f)
    {
        for (int frames = 0; ; frames++)
        {
            Settle(game);
            if (condition()) return;
            if (frames * HeadlessGame.FrameTime > maxGameSeconds) Assert.Fail($"{what} did not come within {maxGameSeconds} s of game time");
            game.RunFrames(1);
        }
    }
}
