/*
 * Checks how the level select splits levels into chapter blocks, what its buttons show for each
 * level's state, and how the list scrolls and settles. Tests start a game with a chosen number of
 * levels and read the result from uiLevelsPanel. The strip test scrolls to offsets worked out with
 * ChapterTop, after OpenList has brought the panel up. Button states come from levelDatas and are
 * shown afresh when the player returns to the panel.
 */
using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.Screens;

[Collection(SceneCollection.Name)]
public sealed class LevelSelectTests
{
    [Fact]
    public void Forty_five_levels_make_three_stacked_blocks_the_last_short_with_one_log_line()
    {
        // A block holds 20 levels, so 45 split into 20, 20 and 5, and numbering starts again at 1
        // in each block.
        using var s = new ScreensGame(levels: 45);
        var panel = s.Ui.uiLevelsPanel;
        Assert.Equal(new[] { "CHAPTER - 1", "CHAPTER - 2", "CHAPTER - 3" }, panel.uiChapters.Select(c => c.headerTxt.text));
        var last = panel.uiChapters[2];
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, last.uiLevelBts.Select(b => b.levelTxt.text));
        float h0 = panel.uiChapters[0].RectTransform.rect.height;
        Assert.True(last.RectTransform.rect.height < h0);
        Assert.Equal(0f, panel.uiChapters[0].RectTransform.anchoredPosition.y);
        // Blocks hang downwards from the top, so their y runs 0, -h0, -2 * h0. The content's
        // height counts the short last block at its own height, not at a full one.
        Assert.Equal(-h0, panel.uiChapters[1].RectTransform.anchoredPosition.y, 3);
        Assert.Equal(-2 * h0, panel.uiChapters[2].RectTransform.anchoredPosition.y, 3);
        Assert.Equal(2 * h0 + last.RectTransform.rect.height, panel.chaptersParent.rect.height, 3);
        // Filling the last block runs out of levels after five buttons. That must be logged once,
        // not for each of the 15 places left over.
        Assert.Single(s.Game.Log.Lines, l => l.EndsWith("levelIndex >= levels.Count"));
    }

    [Fact]
    public void Forty_levels_make_exactly_two_blocks_and_no_log_line()
    {
        // 40 levels fill two blocks of 20 exactly, so there must be neither an empty third block
        // nor a run past the end of the levels to log.
        using var s = new ScreensGame(levels: 40);
        Assert.Equal(2, s.Ui.uiLevelsPanel.uiChapters.Count);
        Assert.DoesNotContain(s.Game.Log.Lines, l => l.EndsWith("levelIndex >= levels.Count"));
    }

    [Fact]
    public void Buttons_show_their_state_and_a_solved_level_shows_complete_after_returning()
    {
        using var s = new ScreensGame(levels: 45);
        var ui = s.Ui;
        var bts = ui.uiLevelsPanel.uiChapters[0].uiLevelBts;
        // At the start level 1 is open and shows its number, while level 2 is locked and hides it.
        Assert.True(bts[0].levelTxt.enabled);
        Assert.False(bts[1].levelTxt.enabled);
        // The stage arrays are indexed by state: 0 is locked, 1 open and 2 complete.
        Assert.Same(bts[1].imgStagesSpr[0], bts[1].img.overrideSprite);

        s.PlayLevel(0);
        // The data is written directly in place of solving the board, so the buttons can only
        // learn of it when the panel opens again.
        s.Data.levelDatas[0] = LevelStaged.Complete;
        s.Data.levelDatas[1] = LevelStaged.Open;
        ui.PlayOnBackBtClk();
        s.Settle();
        Assert.Same(bts[0].imgStagesSpr[2], bts[0].img.overrideSprite);
        Assert.Equal(bts[0].imgStagesColor[2], bts[0].img.color);
        Assert.Same(bts[1].imgStagesSpr[1], bts[1].img.overrideSprite);
        Assert.True(bts[1].levelTxt.enabled);
        // Coming back from play keeps the level just played as the current one, so the button
        // still names level 1 although level 2 is now open.
        Assert.Equal("<size=60>PLAY</size>\nChapter 1 - Level 1", ui.uiLevelsPanel.playNowTxt.text);

        // Pressing the button of level 2 plays it.
        s.Game.Tap(bts[1].SceneObject);
        s.Settle();
        Assert.Same(ui.playPanel, ui.currentPanel);
        Assert.Equal(1, GameDataManager.currentLevelIndex);
    }

    [Fact]
    public void The_list_scrolls_with_the_wheel_and_by_dragging()
    {
        using var s = new ScreensGame(levels: 45);
        var ui = s.Ui;
        ui.HomeOnLevelsBtClk();
        s.Settle();
        var list = ui.levelsPanel.GetComponentsInChildren<ScrollRect>().Single(r => r.vertical);
        var view = list.RectTransform.CanvasRect;
        // The content moves up as the list scrolls down, so a larger y means further down the
        // list.
        float y0 = list.content!.anchoredPosition.y;
        s.Game.Wheel(view.Center.x, view.Center.y, 3);
        float y1 = list.content.anchoredPosition.y;
        Assert.True(y1 > y0, $"wheel did not scroll ({y0} -> {y1})");

        s.Game.PointerDownScreen(view.Center.x, view.Center.y - 300);
        // Ten moves of 50 carry the pointer 500 upwards, from 300 below the centre to 200 above
        // it. The check asks for more than 300 of that, so it does not depend on the exact
        // distance.
        for (int i = 1; i <= 10; i++) s.Game.PointerMoveScreen(view.Center.x, view.Center.y - 300 + i * 50);
        s.Game.PointerUpScreen(view.Center.x, view.Center.y + 200);
        Assert.True(list.content.anchoredPosition.y > y1 + 300);
        Assert.Same(ui.levelsPanel, ui.currentPanel);
    }

    /// <summary>
    /// Single on both lookups makes the helper fail if the panel ever gets a second vertical list
    /// or a second strip, instead of testing the wrong one.
    /// </summary>
    private static (UIChapterStrip strip, ScrollRect list, Rect view) OpenList(ScreensGame s)
    {
        s.Ui.HomeOnLevelsBtClk();
        s.Settle();
        var list = s.Ui.levelsPanel.GetComponentsInChildren<ScrollRect>().Single(r => r.vertical);
        return (s.Ui.levelsPanel.GetComponentsInChildren<UIChapterStrip>().Single(), list, list.RectTransform.CanvasRect);
    }

    /// <summary>
    /// Blocks lie at negative y while the content scrolls towards positive y. Negating a block's y
    /// therefore gives the scroll offset that puts its top at the top of the list: index 2 gives
    /// twice the block height.
    /// </summary>
    private static float ChapterTop(ScreensGame s, int chapter) => -s.Ui.uiLevelsPanel.uiChapters[chapter].RectTransform.anchoredPosition.y;

    public enum Scroll { Wheel, Drag }

    [Theory]
    [InlineData(Scroll.Wheel)]
    [InlineData(Scroll.Drag)]
    public void The_strip_follows_the_scrolled_list_and_a_scroll_ending_between_chapters_settles_on_the_nearest(Scroll how)
    {
        // 100 levels make five full blocks, so the fourth can still be scrolled to the top of the
        // list.
        using var s = new ScreensGame(levels: 100);
        var (strip, list, view) = OpenList(s);
        var chapters = s.Ui.uiLevelsPanel.uiChapters;
        Assert.Equal(0, strip.ShownChapter);
        // Chapter 1 names itself on the strip only.
        Assert.False(chapters[0].headerTxt.enabled);
        Assert.True(chapters[1].headerTxt.enabled);

        // Scroll to a little past the top of chapter 3 (a block taller than the list may also rest
        // with its last row at the bottom, so stay well short of that).
        float goal = ChapterTop(s, 2) + 50;
        if (how == Scroll.Wheel)
        {
            // Whole notches are turned until less than one is left, then a fraction covers the
            // rest. With a sensitivity of 40 and 90 to go, two notches leave 10, and the last turn
            // is 0.25. The cap of 40 rounds ends the loop if the list does not move.
            for (int i = 0; i < 40 && list.content!.anchoredPosition.y < goal - list.scrollSensitivity; i++) s.Game.Wheel(view.Center.x, view.Center.y, 1);
            float left = (goal - list.content!.anchoredPosition.y) / list.scrollSensitivity;
            s.Game.Wheel(view.Center.x, view.Center.y, left);
        }
        else
        {
            float x = view.Center.x, y = view.Center.y - 450;
            s.Game.PointerDownScreen(x, y);
            // Slow steps, then a pause before letting go, so no inertia carries the list on.
            for (int i = 0; i < 200 && list.content!.anchoredPosition.y < goal - 30; i++)
            {
                // Moves are at most 30 and the loop ends within 30 of the goal, so the list stops
                // just past the chapter's top. The cap of 200 rounds keeps a list that does not
                // follow from hanging the test.
                y += Math.Min(30, goal - list.content.anchoredPosition.y);
                s.Game.PointerMoveScreen(x, y);
            }
            s.Game.RunFrames(20);
            s.Game.PointerUpScreen(x, y);
        }
        float stopped = list.content!.anchoredPosition.y;
        // The list has to stop off the chapter's top, or the settling checked below would have
        // nothing to do.
        Assert.InRange(stopped, ChapterTop(s, 2) + 1, ChapterTop(s, 2) + 90);
        s.Game.RunFrames(1);
        // The header already names the chapter at the top of the list, while it still lies between chapters.
        Assert.Equal(2, strip.ShownChapter);
        // The chapter named on the strip hides its own header, and chapter 1 gets its header back
        // once the strip has moved on.
        Assert.False(chapters[2].headerTxt.enabled);
        Assert.True(chapters[0].headerTxt.enabled);

        s.Game.Step(1.5f);
        Assert.Equal(ChapterTop(s, 2), list.content.anchoredPosition.y, 1);
        Assert.Equal(2, strip.ShownChapter);
        Assert.Equal(2, strip.SceneObject.Parent!.GetComponent<MyScrollSnapRect>()!.currentChild);

        // Past the middle of the block, the next chapter is the nearer one.
        float later = ChapterTop(s, 3) - 100;
        // Dividing the distance by the sensitivity turns it into notches, sent as one large wheel
        // event. Stopping 100 short of chapter 4 leaves its top closer than that of chapter 3, so
        // the list must settle forwards this time.
        s.Game.Wheel(view.Center.x, view.Center.y, (later - list.content.anchoredPosition.y) / list.scrollSensitivity);
        s.Game.Step(1.5f);
        Assert.Equal(ChapterTop(s, 3), list.content.anchoredPosition.y, 1);
        Assert.Equal(3, strip.ShownChapter);
    }

    [Fact]
    public void A_skipped_level_is_marked_apart_from_the_open_level_in_play()
    {
        // The data holds the same Open value for both levels, so the mark has to come from their
        // order: the earlier open level counts as skipped, and the last open one is the level in
        // play.
        using var s = new ScreensGame(levels: 45, beforeStart: d =>
        {
            d.levelDatas[0] = LevelStaged.Complete;
            d.levelDatas[1] = LevelStaged.Open; // skipped
            d.levelDatas[2] = LevelStaged.Open; // the one to play
        });
        OpenList(s);
        s.Game.RunFrames(1);
        var buttons = s.Ui.uiLevelsPanel.uiChapters[0].uiLevelBts;
        bool Marked(int i) => buttons[i].GetComponent<SkipMark>()!.mark.enabled;
        Assert.False(Marked(0));
        Assert.True(Marked(1));
        Assert.False(Marked(2));
        Assert.NotEqual(buttons[2].img.color, buttons[1].img.color);
        Assert.True(SkipMark.IsSkipped(1));
    }
}
