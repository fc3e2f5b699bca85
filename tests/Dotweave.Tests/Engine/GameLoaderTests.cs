using Dotweave.Flow;

namespace Dotweave.Tests.Engine;

/// <summary>The loading scene's bar and caption, and when it hands over to the game scene.</summary>
[Collection(SceneCollection.Name)]
public sealed class GameLoaderTests
{
    private sealed record Sample(float Time, float Fill, string Caption);

    /// <summary>Runs until the game scene is shown; returns what each loading frame showed and when the switch came.</summary>
    private static (List<Sample> samples, float shownAt) Watch(HeadlessGame game)
    {
        var samples = new List<Sample>();
        float start = game.Host.Time.time - HeadlessGame.FrameTime; // the loader began in the first frame
        while (game.Scene.Name == "Loading")
        {
            var loader = game.Find<GameLoader>()!;
            samples.Add(new Sample(game.Host.Time.time - start, loader.loadingBar.fillAmount, loader.text.text));
            game.RunFrames(1);
            Assert.True(game.Host.Time.time - start < 10, "the game scene never came");
        }
        return (samples, game.Host.Time.time - start);
    }

    [Fact]
    public void A_scene_ready_at_once_still_sweeps_the_bar_from_045_to_1_over_two_seconds_then_holds_it_full()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(dir.Path);
        var (samples, shownAt) = Watch(game);

        Assert.Equal(samples.Select(s => s.Fill).OrderBy(f => f), samples.Select(s => s.Fill));
        var sweep = samples.Where(s => s.Fill >= 0.45f && s.Fill < 1f).ToList();
        Assert.InRange(sweep.First().Time, 0f, 0.1f);
        Assert.Equal(0.45f, sweep.First().Fill, 2);
        // Halfway through the two seconds the bar is about halfway along its sweep.
        Assert.Equal(0.45f + 0.55f * 0.5f, samples.First(s => s.Time >= 1f).Fill, 1);
        float full = samples.First(s => s.Fill >= 1f).Time;
        Assert.InRange(full, 1.95f, 2.05f);
        Assert.InRange(shownAt - full, 0.29f, 0.34f);
        Assert.Equal("Game", game.Scene.Name);

        // The caption's dots grow and shrink every quarter second.
        var captions = samples.Where(s => s.Time < 1.74f).Select(s => s.Caption).Distinct().ToList();
        var changes = new List<string>();
        foreach (var s in samples.Where(s => s.Time < 1.74f))
            if (changes.Count == 0 || changes[^1] != s.Caption) changes.Add(s.Caption);
        Assert.Equal(new[] { "LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING..", "LOADING.", "LOADING" }, changes);
        Assert.Equal(4, captions.Count);
    }

    [Fact]
    public void A_scene_that_takes_three_seconds_fills_the_bar_when_done_and_is_shown_03_seconds_later()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(dir.Path, new HeadlessOptions { SimulatedLoadSeconds = 3 });
        var (samples, shownAt) = Watch(game);

        float full = samples.First(s => s.Fill >= 1f).Time;
        Assert.InRange(full, 2.98f, 3.07f);
        Assert.All(samples.Where(s => s.Time < full), s => Assert.InRange(s.Fill, 0f, 0.4501f));
        Assert.True(samples.Last(s => s.Time < full).Fill > 0.4f); // it did follow the real progress
        Assert.InRange(shownAt - full, 0.29f, 0.34f);
    }

    [Fact]
    public void Disabling_the_loader_ends_its_caption_loop()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.Start(dir.Path, new HeadlessOptions { SimulatedLoadSeconds = 30 });
        var loader = game.Find<GameLoader>()!;
        game.Step(0.3f);
        loader.enabled = false;
        game.Step(1.6f); // the loop checks once a cycle
        var caption = loader.text.text;
        game.Step(1f);
        Assert.Equal(caption, loader.text.text);
    }
}
