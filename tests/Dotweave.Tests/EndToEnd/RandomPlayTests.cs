using Xunit.Abstractions;

namespace Dotweave.Tests.EndToEnd;

/// <summary>
/// Random play through the headless game. The short run here keeps the suite quick; the long one
/// is the same test with more steps: DOTWEAVE_RANDOM_STEPS=100000 (and DOTWEAVE_RANDOM_SEED to
/// replay a failure), see the README.
/// </summary>
[Collection(SceneCollection.Name)]
[Trait("Category", "RandomPlay")]
public sealed class RandomPlayTests
{
    private readonly ITestOutputHelper _output;

    public RandomPlayTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Random_play_keeps_every_rule_of_board_screens_and_save()
    {
        int steps = ReadInt("DOTWEAVE_RANDOM_STEPS", 2000);
        int seed = ReadInt("DOTWEAVE_RANDOM_SEED", 20260314);
        using var player = new RandomPlayer(seed);
        var started = DateTime.UtcNow;
        player.Play(steps);
        _output.WriteLine($"seed {seed}: {player.Step} actions in {player.Games} runs of the game, {(DateTime.UtcNow - started).TotalSeconds:0.0}s; " +
            $"{player.LevelsCompleted} levels solved, levels seen [{string.Join(",", player.LevelsSeen.Order())}], screens seen [{string.Join(",", player.ScreensSeen.Order())}], {player.Errors} error lines logged, {player.Frames} frames, solving tried {player.SolveTries} times, {player.SolveOnBoard} on a board");
        foreach (var (k, v) in player.States.OrderByDescending(kv => kv.Value)) _output.WriteLine($"{v,6} {k}");
        foreach (var line in player.Trace) _output.WriteLine(line);
        foreach (var line in player.ErrorLines) _output.WriteLine(line);
        Assert.Equal(steps, player.Step);
        // A player that never got past the home panel would prove nothing about the board.
        Assert.True(player.LevelsCompleted > 0, "random play never solved a level");
        Assert.True(player.LevelsSeen.Count > 1, "random play stayed on one level");
    }

    private static int ReadInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;
}
