using Dotweave.Board;
using Dotweave.Flow;
using Dotweave.Scenes;

namespace Dotweave.Tests.Board;

/// <summary>Which palette entry a colour index gets, and whether the shipped palette stays apart for colour-blind eyes.</summary>
[Collection(SceneCollection.Name)]
public sealed class PaletteTests
{
    [Theory]
    // level index, colour index, palette entry (palette of 6)
    [InlineData(0, 1, 1)]
    [InlineData(1, 5, 5)]
    [InlineData(9, 3, 2)]   // shift 4: 3 + 4 = 7, lowered by 5
    [InlineData(9, 0, 0)]
    [InlineData(2, 5, 1)]   // shift 1 wraps the last colour round to entry 1
    [InlineData(40, 1, 1)]  // shift 20 = four full turns of five
    public void Path_colours_rotate_by_one_entry_every_two_levels(int levelIndex, int colorIndex, int entry)
    {
        var controller = new GameplayController();
        controller.colors = Enumerable.Range(0, 6).Select(i => new Color(i / 10f, 0, 0, 1)).ToList();
        GameDataManager.currentLevelIndex = levelIndex;
        try
        {
            Assert.Equal(controller.colors[entry], controller.GetColor(colorIndex));
        }
        finally
        {
            GameDataManager.currentLevelIndex = 0;
        }
    }

    [Fact]
    public void Every_pair_of_palette_colours_stays_apart_under_each_colour_blindness()
    {
        var palette = GameScene.BoardPalette;
        Assert.True(palette.Length >= 10, "the neutral entry and at least nine path colours");
        var worst = double.MaxValue;
        string worstPair = "";
        foreach (var (vision, matrix) in ColourVision.Simulations)
        {
            var lab = palette.Select(c => ColourVision.ToLab(c, matrix)).ToArray();
            for (int i = 0; i < lab.Length; i++)
                for (int j = i + 1; j < lab.Length; j++)
                {
                    double d = ColourVision.DeltaE2000(lab[i], lab[j]);
                    if (d < worst)
                    {
                        worst = d;
                        worstPair = $"{palette[i]:X6} and {palette[j]:X6} under {vision}";
                    }
                }
        }
        // A CIEDE2000 difference of 10 is plainly different at a glance, even for two small dots.
        Assert.True(worst >= 10, $"closest: {worstPair} at {worst:0.0}");
    }

    [Fact]
    public void Every_path_colour_stands_out_from_the_board_background()
    {
        foreach (var c in GameScene.BoardPalette.Skip(1))
            Assert.True(ColourVision.Contrast(c, 0x10131C) >= 3.5, $"{c:X6} is too dark on the board");
    }
}
