/*
 * Plays through the settings popup and level 5 to check that one switch gives the paths their own
 * shapes and takes them away again. The single test depends on its order: the switch goes on
 * before the level is opened, the sprites are compared path by path, and the switch goes off while
 * that board is still up. The stored preference is read after both taps.
 */
using Dotweave.Board;
using Dotweave.Flow;
using Dotweave.Tests.Screens;

namespace Dotweave.Tests.Board;

/// <summary>The colour symbols setting: a shape per colour on every start dot and head, switched in the settings popup and remembered.</summary>
[Collection(SceneCollection.Name)]
public sealed class ColourSymbolsTests
{
    [Fact]
    public void The_setting_puts_one_shape_per_colour_on_start_dots_and_heads_and_keeps_the_choice_in_the_preferences()
    {
        using var s = new ScreensGame(levels: -1, beforeStart: d => d.levelDatas[5] = LevelStaged.Open);
        var ui = s.Ui;
        s.Settle();
        ui.HomeOnSettingBtClk();
        s.Settle();
        var check = ui.settingPopup.Find("Frame/Card/SymbolsBt/CheckBox/Check")!;
        Assert.False(check.ActiveSelf);
        s.Tap(ui.settingPopup, "Frame/Card/SymbolsBt");
        Assert.True(check.ActiveSelf);
        Assert.Equal(1, s.Game.Services.Prefs.GetInt(ColourSymbols.PrefKey));
        ui.CloseCurrentPopup();

        s.PlayLevel(5);
        s.Game.RunFrames(2);
        var controller = GameplayController.instance!;
        var symbols = controller.GetComponent<ColourSymbols>()!;
        // With a single path the distinctness check below would pass whatever was drawn, so the
        // level has to bring at least three.
        Assert.True(controller.connectLines.Count >= 3, "the level has too few colours to tell shapes apart");
        var shapes = new List<Sprite>();
        foreach (var line in controller.connectLines)
        {
            var onStart = symbols.SymbolOn(line.cells[0].SceneObject);
            var onHead = symbols.SymbolOn(line.currentCircle.SceneObject);
            Assert.NotNull(onStart);
            Assert.NotNull(onHead);
            Assert.Same(onStart!.sprite, onHead!.sprite);
            shapes.Add(onStart.sprite!);
        }
        // The counts match when no two paths share a sprite: shapes A, B, A would give 3 against
        // 2.
        Assert.Equal(shapes.Count, shapes.Distinct().Count());

        // Off again: nothing drawn, and the choice is kept.
        ui.HomeOnSettingBtClk();
        s.Settle();
        s.Tap(ui.settingPopup, "Frame/Card/SymbolsBt");
        s.Game.RunFrames(1);
        Assert.Equal(0, s.Game.Services.Prefs.GetInt(ColourSymbols.PrefKey));
        Assert.All(controller.connectLines, l => Assert.Null(symbols.SymbolOn(l.cells[0].SceneObject)));
    }
}
