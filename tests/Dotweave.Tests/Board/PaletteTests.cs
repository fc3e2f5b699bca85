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

    // Two path colours on one board must differ by hue and chroma, not merely by lightness: a
    // player reads a darker shade of one hue as the same colour in shadow. So for normal vision
    // the difference is CIEDE2000 with lightness counted half (kL = 2). Colour-blind eyes lean on
    // lightness, so their simulations use the standard formula, with a lower bar that nine colours
    // can still clear. The neutral ring only has to stand apart from every path colour.
    private const double NormalHueThreshold = 20;
    private const double ColourBlindThreshold = 12;
    private const double NeutralThreshold = 10;
    /// <summary>Neighbours in the palette's order share the small boards, so they must differ by half as much again.</summary>
    private const double NeighbourFactor = 1.5;

    /// <summary>The palette before it was chosen by hue: sky, blue and bluish green, and orange and yellow, were taken for each other.</summary>
    private static readonly uint[] OldPalette =
        { 0x8A93A8, 0xE69F00, 0x66CCEE, 0x009E73, 0xF0E442, 0x0072B2, 0xCC3311, 0x9F7BFF, 0xFFFFFF, 0xEE6677 };

    /// <summary>The pairs of path colours (never the neutral entry) that fall below the bar, with the eye they fail for.</summary>
    private static List<string> ConfusablePairs(uint[] palette, double factor = 1, bool neighboursOnly = false)
    {
        var failing = new List<string>();
        int n = palette.Length - 1;
        for (int i = 1; i < palette.Length; i++)
            for (int j = i + 1; j < palette.Length; j++)
            {
                bool neighbours = j == i + 1 || (i == 1 && j == n);
                if (neighboursOnly && !neighbours) continue;
                foreach (var (vision, matrix) in ColourVision.Simulations)
                {
                    var a = ColourVision.ToLab(palette[i], matrix);
                    var b = ColourVision.ToLab(palette[j], matrix);
                    double d = matrix == null ? ColourVision.DeltaE2000(a, b, kL: 2) : ColourVision.DeltaE2000(a, b);
                    double bar = (matrix == null ? NormalHueThreshold : ColourBlindThreshold) * factor;
                    if (d < bar) failing.Add($"{palette[i]:X6}/{palette[j]:X6} under {vision} ({d:0.0} < {bar:0})");
                }
            }
        return failing;
    }

    [Fact]
    public void The_palette_has_a_colour_for_each_colour_of_the_busiest_shipped_board()
    {
        var levels = Dotweave.Puzzle.LevelFile.Read(Dotweave.Content.LevelCatalogue.ShippedFile);
        int most = levels.Max(l => l.map!.dots!.SelectMany(d => d.colorIndexs ?? new List<int>()).Where(c => c > 0).Distinct().Count());
        Assert.True(GameScene.BoardPalette.Length - 1 >= most, $"{most} colours on one board, {GameScene.BoardPalette.Length - 1} in the palette");
    }

    [Fact]
    public void Every_pair_of_path_colours_differs_by_hue_for_normal_eyes_and_stays_apart_for_colour_blind_ones()
    {
        Assert.Empty(ConfusablePairs(GameScene.BoardPalette));
        // Neighbours in the order meet on every small board.
        Assert.Empty(ConfusablePairs(GameScene.BoardPalette, NeighbourFactor, neighboursOnly: true));
    }

    [Fact]
    public void The_bar_rejects_the_old_palettes_look_alike_pairs()
    {
        var failing = ConfusablePairs(OldPalette);
        Assert.Contains(failing, f => f.StartsWith("66CCEE/0072B2 under normal vision", StringComparison.Ordinal)); // sky and blue
        Assert.Contains(failing, f => f.StartsWith("E69F00/F0E442 under deuteranopia", StringComparison.Ordinal)); // orange and yellow
        Assert.Contains(failing, f => f.StartsWith("E69F00/F0E442 under normal vision", StringComparison.Ordinal));
    }

    [Fact]
    public void The_neutral_ring_stands_apart_from_every_path_colour_for_every_eye()
    {
        var palette = GameScene.BoardPalette;
        foreach (var (vision, matrix) in ColourVision.Simulations)
            foreach (var c in palette.Skip(1))
            {
                double d = ColourVision.DeltaE2000(ColourVision.ToLab(palette[0], matrix), ColourVision.ToLab(c, matrix));
                Assert.True(d >= NeutralThreshold, $"neutral and {c:X6} under {vision}: {d:0.0}");
            }
    }

    [Fact]
    public void Every_path_colour_stands_out_from_the_board_background()
    {
        foreach (var c in GameScene.BoardPalette.Skip(1))
            Assert.True(ColourVision.Contrast(c, 0x10131C) >= 3.5, $"{c:X6} is too dark on the board");
    }
}
