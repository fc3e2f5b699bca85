/*
 * Pins down how level indexes map to chapters and how finishing a level changes the saved states.
 * Each test starts a game with small fixture levels, so the counts are exact. The current level is
 * a static on GameDataManager, which both the lookups without an argument and OnCompleteLevel use,
 * so it is set after the start and before the call.
 */
using Dotweave.Flow;

namespace Dotweave.Tests.Flow;

[Collection(SceneCollection.Name)]
public sealed class LevelCatalogueRulesTests
{
    [Fact]
    public void Chapters_hold_twenty_levels_and_places_count_within_them()
    {
        using var dir = new TempDir();
        using var game = FlowGame.Start(dir.Path, levels: 50);
        var levels = LevelManager.instance!;

        // Chapter is index / 20 and place is the remainder: 45 gives 2 and 5. Negative indexes
        // count as the very first level, where plain remainder arithmetic would give -5 for -25.
        foreach (var (index, chapter, place) in new[] { (0, 0, 0), (19, 0, 19), (20, 1, 0), (45, 2, 5), (-1, 0, 0), (-25, 0, 0) })
        {
            Assert.Equal(chapter, LevelManager.GetLevelTypeIndex(index));
            Assert.Equal(place, LevelManager.GetLevelIndexOfType(index));
        }
        Assert.Equal((LevelType)2, levels.GetLevelType(45));
        // An index outside the list gives null instead of throwing, on both sides.
        Assert.Null(levels.GetLevel(-1));
        Assert.Null(levels.GetLevel(50));
        Assert.Same(levels.levels[49], levels.GetLevel(49));
        Assert.True(levels.HasLevel(49));
        Assert.False(levels.HasLevel(50));

        GameDataManager.currentLevelIndex = 45;
        Assert.Equal((2, 5), (LevelManager.GetLevelTypeIndex(), LevelManager.GetLevelIndexOfType()));
    }

    /// <summary>
    /// States are 0 locked, 1 open and 2 complete. Solving marks the current level 2, skipping
    /// leaves it as it was, and both raise the next level from 0 to 1 without lowering a higher
    /// state.
    /// </summary>
    [Theory]
    [InlineData("1,0,0", 0, false, "2,1,0")]
    [InlineData("2,1,0", 1, true, "2,1,1")]   // a skipped open level stays open
    [InlineData("2,2,0", 1, true, "2,2,1")]   // a skipped complete level stays complete
    [InlineData("2,1,2", 1, false, "2,2,2")]  // a complete next level stays complete
    [InlineData("2,2,1", 2, false, "2,2,2")]  // the last level opens nothing
    [InlineData("2,2,1", 2, true, "2,2,1")]
    public void Solving_or_skipping_opens_the_next_level(string before, int current, bool isSkip, string after)
    {
        using var dir = new TempDir();
        // Seeds the states through a save holding only the level list, with one entry for each of
        // the three levels. It must exist before the start, which loads it.
        File.WriteAllText(Path.Combine(dir.Path, GameDataManager.FileName), $"{{\"levelDatas\":[{before}]}}");
        using var game = FlowGame.Start(dir.Path, levels: 3);
        GameDataManager.currentLevelIndex = current;

        LevelManager.instance!.OnCompleteLevel(isSkip);

        Assert.Equal(after, string.Join(",", game.Data.levelDatas.Select(s => (int)s)));
    }
}
