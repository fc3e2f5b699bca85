using Dotweave.Ads;
using Dotweave.Engine.Services.Analytics;

namespace Dotweave.Tests.Ads;

/// <summary>
/// A bare scene with only the remote configuration and the analytics bridge on a headless host,
/// for the table tests: no other manager runs, so each case costs a few frames.
/// </summary>
internal sealed class MiniAdsHost : IDisposable
{
    private readonly TempDir _dir = new();

    public MiniAdsHost(Dictionary<string, string>? settings = null, IRemoteConfigService? remote = null)
    {
        Game = HeadlessGame.Start(_dir.Path, new HeadlessOptions
        {
            Seed = 3,
            Settings = settings ?? new(),
            Services = remote == null ? null : s => s.Set(remote),
            OwnScene = scene =>
            {
                var managers = new SceneObject("Managers", scene);
                Remote = new SceneObject("RemoteConfigController", managers).AddComponent<RemoteConfigController>();
                Firebase = new SceneObject("FirebaseManager", managers).AddComponent<FirebaseManager>();
            },
        });
    }

    public HeadlessGame Game { get; }
    public EngineServices Services => Game.Services;
    public GameHost Host => Game.Host;
    public RemoteConfigController Remote { get; private set; } = null!;
    public FirebaseManager Firebase { get; private set; } = null!;
    public Log Log => Game.Log;
    public string AnalyticsFile => _dir.File(JsonLinesAnalytics.FileName);

    public void Frames(int n) => Game.RunFrames(n);

    /// <summary>Runs frames until the condition holds; bounded in frames and in real time.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames = 600, double maxRealSeconds = 5)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; !condition(); i++)
        {
            if (i >= maxFrames && watch.Elapsed.TotalSeconds > maxRealSeconds) return false;
            Frames(1);
            if (i % 30 == 0) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The analytics records of one type ("event", "screen", "exception"), by name.</summary>
    public List<string> Records(string type) =>
        !File.Exists(AnalyticsFile) ? new() : File.ReadAllLines(AnalyticsFile).Where(l => l.Length > 0).Select(l =>
        {
            using var doc = System.Text.Json.JsonDocument.Parse(l);
            return doc.RootElement.GetProperty("type").GetString() == type ? doc.RootElement.GetProperty("name").GetString() : null;
        }).OfType<string>().ToList();

    public void Dispose()
    {
        Game.Dispose();
        _dir.Dispose();
    }
}
