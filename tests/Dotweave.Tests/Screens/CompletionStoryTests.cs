/*
 * Plays whole stories on boards that one drag solves, then checks what the player sees against
 * what was saved, logged and sent to analytics. Each test calls Start, which builds a game from a
 * temporary level file, opens the levels the story needs and waits for analytics. The test then
 * enters a level with PlayLevel, solves the board or presses a button, and steps the game until
 * popups and animations have run. Stories that turn on the rate prompt also wait for the remote
 * settings before solving, because those settings can change when it is due.
 */
using Dotweave.Ads;
using Dotweave.Board;
using Dotweave.Engine.Services.Ads;
using Dotweave.Flow;
using Dotweave.Media;
using Dotweave.Screens;

namespace Dotweave.Tests.Screens;

/// <summary>
/// Stories on a board the player really solves, with the real ad pacing, ad stand-in and
/// analytics behind the screens: the rate prompt, the screenshot, and the stuck popups' videos.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class CompletionStoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so cases never share a level
    /// directory. The game is disposed at the end of the test method, before Dispose releases the
    /// directory it was started from.
    /// </summary>
    private readonly TempDir _levels = new();

    public void Dispose() => _levels.Dispose();

    /// <summary>
    /// openUpTo is an inclusive zero-based index: the default 0 opens just the first level, and 9
    /// opens ten. beforeStart runs after that loop, so it can override the opened levels as well as
    /// set stocks or flags. The caller owns the returned game and has to dispose it.
    /// </summary>
    private ScreensGame Start(int openUpTo = 0, Dictionary<string, string>? settings = null, Action<GameData>? beforeStart = null)
    {
        var options = new HeadlessOptions { LevelsFile = ScreensGame.OneDragLevels(_levels, 30), Settings = settings ?? new() };
        var s = new ScreensGame(levels: -1, options, d =>
        {
            for (int i = 0; i <= openUpTo; i++) d.levelDatas[i] = LevelStaged.Open;
            beforeStart?.Invoke(d);
        });
        // The stories compare recorded events, so analytics has to be running before the first
        // level is played.
        s.WaitForAnalytics();
        return s;
    }

    /// <summary>The rate prompt is due after levels 10 and 25 until the remote settings say otherwise.</summary>
    private static void WaitForRemoteSettings(ScreensGame s) =>
        s.RunUntilReal(() => s.Game.Services.Prefs.HasKey(RemoteConfigController.RateFrequenceKey), "the remote settings");

    /// <summary>
    /// The levels are zero-based, so 9 and 24 are levels 10 and 25, where the prompt is due. 10 is
    /// the near miss just after a due level, and the last row repeats level 10 with wasRate already
    /// set, which has to hold the prompt back.
    /// </summary>
    [Theory]
    [InlineData(9, false, true)]
    [InlineData(24, false, true)]
    [InlineData(0, false, false)]
    [InlineData(10, false, false)]
    [InlineData(9, true, false)]
    public void Solving_a_level_offers_the_rate_popup_only_where_it_is_due_and_never_once_rated(int level, bool rated, bool offered)
    {
        using var s = Start(level, beforeStart: d => d.wasRate = rated);
        WaitForRemoteSettings(s);
        var ui = s.Ui;
        s.PlayLevel(level);
        s.SolveOneDragBoard();

        Assert.True(GameController.instance!.wasCompleted);
        // The decision is checked in the log, on the popup object, in currentPopup and in
        // analytics, so a popup that opens without becoming the current one fails too.
        Assert.Contains(s.Game.Log.Lines, l => l.EndsWith("Rate: " + (offered ? "True" : "False")));
        Assert.Equal(offered, ui.ratePopup.ActiveSelf);
        Assert.Equal(offered ? ui.ratePopup : null, ui.currentPopup);
        Assert.Equal(offered, s.Analytics().Contains("Popup_Rate_Show"));
        // The play panel has swapped its buttons in the same frame either way.
        Assert.True(ui.uiPlayPanel.nextLevelBt.ActiveSelf);
        Assert.False(ui.uiPlayPanel.hintBt.ActiveSelf);
        Assert.Equal("EndGame", s.Analytics("screen").Last());
    }

    /// <summary>
    /// 9 is level 10, where the rate popup opens over the solved board; 3 is level 4, where none is
    /// due. Together they show that the solved words neither wait for the popup nor vanish with it.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(3, false)]
    public void The_solved_words_show_in_the_completing_frame_beside_an_unchanged_completion_and_stay_until_the_next_level(int level, bool rateDue)
    {
        using var s = Start(level);
        WaitForRemoteSettings(s);
        var ui = s.Ui;
        var panel = ui.uiPlayPanel;
        var solved = panel.solvedTxt!.SceneObject;
        s.PlayLevel(level);
        Assert.False(solved.ActiveInHierarchy);

        // Drag frame by frame and stop at the very frame in which the last node fills.
        var cells = s.Game.Scene.FindAll<Cell>(includeInactive: false).OrderBy(c => c.Transform.position.x).ToArray();
        // The cells are sorted by x, so the drag runs from the leftmost one to its neighbour on
        // the right, and the pointer keeps a's y throughout.
        var a = cells[0].Transform.position;
        var b = cells[1].Transform.position;
        s.Game.PointerDown(a.x, a.y);
        // Six equal moves cover the gap, so cells 6 units apart would give moves of 1 unit. The
        // loop condition ends the drag at the move that completes the board, and the words are
        // checked to be hidden before each move, so they cannot have shown early.
        for (int i = 1; i <= 6 && !GameController.instance!.wasCompleted; i++)
        {
            Assert.False(solved.ActiveInHierarchy);
            s.Game.PointerMove(a.x + (b.x - a.x) * i / 6f, a.y);
        }
        Assert.True(GameController.instance!.wasCompleted, "the drag never solved the board");
        Assert.True(solved.ActiveInHierarchy);
        Assert.Equal("Solved!\n<size=44>" + UIPlayPanel.LevelName(level) + "</size>", panel.solvedTxt.text);
        // The completion of that frame, as it always was: the buttons swapped, the rate popup opening when due.
        Assert.True(panel.nextLevelBt.ActiveSelf);
        Assert.True(panel.captureBt.ActiveSelf);
        Assert.False(panel.hintBt.ActiveSelf);
        Assert.Equal(rateDue, ui.ratePopup.ActiveSelf);
        Assert.Equal(rateDue ? ui.ratePopup : null, ui.currentPopup);
        Assert.Contains(s.Game.Log.Lines, l => l.EndsWith("Rate: " + (rateDue ? "True" : "False")));
        Assert.Equal("EndGame", s.Analytics("screen").Last());
        // The level is already saved as complete while the pointer is still down, so completion
        // does not hang on the release that follows.
        Assert.Equal(LevelStaged.Complete, s.Data.levelDatas[level]);

        s.Game.PointerUp(b.x, b.y);
        s.Game.Step(1f);
        // The popup has to be out of the way before the next-level button is tapped, and the words
        // must outlast its closing as well as its opening.
        if (rateDue)
        {
            s.Tap(ui.ratePopup, "Frame/Card/CloseBt");
            s.Game.Step(1f);
            Assert.False(ui.ratePopup.ActiveSelf);
        }
        Assert.True(solved.ActiveInHierarchy, "the solved words went before the next level");
        s.Tap(ui.playPanel, "Frame/NextLevelBt");
        Assert.Equal(level + 1, GameDataManager.currentLevelIndex);
        Assert.False(solved.ActiveInHierarchy);
    }

    [Fact]
    public void Rating_five_stars_with_the_popup_buttons_thanks_opens_the_store_and_logs_each_submit()
    {
        using var s = Start(9);
        WaitForRemoteSettings(s);
        var ui = s.Ui;
        s.PlayLevel(9);
        s.SolveOneDragBoard();
        s.Game.Step(1f);
        Assert.Same(ui.ratePopup, ui.currentPopup);

        // Submitting with no star chosen must log nothing: the Show event stays the only one with
        // the Popup_Rate_ prefix.
        s.Tap(ui.ratePopup, "Frame/Card/Body/SubmitBt");
        Assert.DoesNotContain(s.Analytics(), e => e.StartsWith("Popup_Rate_") && e != "Popup_Rate_Show");
        // A later star replaces an earlier one, so tapping 2 and then 5 leaves starRate at 5, not
        // at 2 or 7.
        s.Tap(ui.ratePopup, "Frame/Card/Body/Star2");
        s.Tap(ui.ratePopup, "Frame/Card/Body/Star5");
        Assert.Equal(5, ui.uiRatePopup.starRate);
        s.Tap(ui.ratePopup, "Frame/Card/Body/SubmitBt");
        // The submit itself sets wasRate, the same flag that holds the prompt back at later due
        // levels.
        Assert.True(s.Data.wasRate);
        Assert.Equal("https://store.example.org/apps/dotweave", Assert.Single(s.Game.App.Opened));
        s.Game.Step(1f);
        Assert.Equal("Thank", ui.uiRatePopup.headerTxt.text);

        // The same button now sits on the thanks page, where it closes the popup but logs the
        // rating again. That is why Popup_Rate_5 is expected twice below.
        s.Tap(ui.ratePopup, "Frame/Card/Body/SubmitBt");
        s.Game.Step(1f);
        Assert.False(ui.ratePopup.ActiveSelf);
        Assert.Null(ui.currentPopup);
        Assert.Equal(new[] { "Popup_Rate_Show", "Popup_Rate_5", "Popup_Rate_5" }, s.Analytics().Where(e => e.StartsWith("Popup_Rate_")));
        // The next level is a press away once the popup has gone.
        s.Tap(ui.playPanel, "Frame/NextLevelBt");
        Assert.Equal(10, GameDataManager.currentLevelIndex);
    }

    [Fact]
    public void The_screenshot_button_flashes_then_opens_the_capture_popup_and_refuses_commands_until_then()
    {
        using var s = Start();
        var ui = s.Ui;
        s.PlayLevel(0);
        s.SolveOneDragBoard();
        s.Game.Step(1f);

        s.Tap(ui.playPanel, "Frame/CaptureBt");
        Assert.True(ui.captureEffect!.ActiveSelf);
        // The flag stays up while the flash runs, and it is what makes the next-level command
        // below do nothing.
        Assert.True(ui.isSwitchingPanel);
        Assert.Contains("End_Screenshot_Click", s.Analytics());
        // The handler is called directly, so the refusal is tested in the command itself and not
        // in whether a tap reaches the button.
        ui.PlayOnNextLevelBtClk();
        Assert.Equal(0, GameDataManager.currentLevelIndex);

        Assert.True(s.Game.RunUntil(() => ui.capturePopup!.ActiveSelf, 0.5f), "the capture popup never opened");
        Assert.False(ui.captureEffect.ActiveSelf);
        Assert.False(ui.isSwitchingPanel);
        Assert.Null(ui.currentPopup);
        // By the time the popup opens, the picture must be there both as a file in the data
        // directory and as the popup's texture.
        Assert.True(File.Exists(Path.Combine(s.Game.DataDir, CameraCapture.FileName)));
        Assert.NotNull(ui.uiCapturePopup!.texture);

        // The popup is not current, so the back key passes it by; its own close control hides it.
        s.Game.PressKey("Cancel");
        s.Game.Step(0.5f);
        Assert.True(ui.capturePopup!.ActiveSelf);
        s.Tap(ui.capturePopup, "Frame/Card/CloseBt");
        Assert.False(ui.capturePopup.ActiveSelf);
        s.Tap(ui.playPanel, "Frame/NextLevelBt");
        Assert.Equal(1, GameDataManager.currentLevelIndex);
    }

    [Fact]
    public void Asking_for_a_hint_while_one_shows_keeps_the_stock_pulses_the_hint_and_says_why()
    {
        using var s = Start(beforeStart: d => d.hints = 3);
        var ui = s.Ui;
        s.PlayLevel(0);
        s.Tap(ui.playPanel, "Frame/HintBt");
        Assert.True(GameplayHint.instance!.isHint);
        // The first press spends one hint, 3 to 2, and shows no toast. The second press below must
        // leave the stock at 2.
        Assert.Equal(2, s.Data.hints);
        Assert.Null(UIToast.Current);
        // Cells carry their own guide effect, but the hint enables the renderer of one. Single
        // fails if none or several are enabled.
        var guide = s.Game.Scene.FindAll<Cell>(includeInactive: false).Select(c => c.hintConnectEffect!)
            .Single(g => g.GetComponent<SpriteRenderer>()!.enabled);
        // Read before the pulse starts, so it is the scale the guide has to return to exactly.
        var rest = guide.Transform.localScale;

        s.Tap(ui.playPanel, "Frame/HintBt");
        Assert.Equal(2, s.Data.hints);
        Assert.Equal(UIManager.HintShowingText, UIToast.Current);
        var pulse = GameplayController.instance!.GetComponent<HintPulse>()!;
        Assert.True(pulse.IsPulsing);
        // A quarter of the way in, the guide must have grown by more than 30 percent. The full
        // Duration stepped after that brings the total to 1.25 durations, safely past the pulse's
        // end.
        s.Game.Step(HintPulse.Duration / 4);
        Assert.True(guide.Transform.localScale.x > rest.x * 1.3f, "the hint did not swell");
        s.Game.Step(HintPulse.Duration);
        Assert.False(pulse.IsPulsing);
        Assert.Equal(rest, guide.Transform.localScale);
        // The line goes by itself after a moment.
        s.Game.Step(3f);
        Assert.Null(UIToast.Current);
    }

    /// <summary>
    /// Picks the button, popup, counter and event names in the theory below, so one story serves
    /// both stocks.
    /// </summary>
    public enum Stock { Hint, Skip }

    [Theory]
    [InlineData(Stock.Hint, true)]
    [InlineData(Stock.Skip, true)]
    [InlineData(Stock.Hint, false)]
    [InlineData(Stock.Skip, false)]
    public void The_stuck_popups_video_pays_one_or_says_it_cannot_play(Stock stock, bool fills)
    {
        // RewardedFill decides whether an ad loads at all. The 0.2 second load ends well within
        // the steps taken before the tap, and the 1 second video fits inside the 3 second limit
        // below. Both stocks start at 0 so that the press opens the stuck popup instead of
        // spending one.
        using var s = Start(settings: new()
        {
            [AdSettings.RewardedFill] = fills ? "1" : "0",
            [AdSettings.LoadDelaySeconds] = "0.2",
            [AdSettings.RewardedSeconds] = "1",
        }, beforeStart: d => d.hints = d.skips = 0);
        var ui = s.Ui;
        var ads = IAdsManager.instance!;
        s.PlayLevel(0);
        bool hint = stock == Stock.Hint;
        s.Tap(ui.playPanel, hint ? "Frame/HintBt" : "Frame/SkipBt");
        s.Game.Step(1f);
        var stuck = hint ? ui.stuckHintPopup : ui.stuckSkipPopup;
        Assert.Same(stuck, ui.currentPopup);
        Assert.Contains(hint ? "Popup_Hint_Show" : "Popup_Skip_Show", s.Analytics());
        // Give the stand-in time to fill (or not) before the player asks.
        s.Game.Step(1f);
        // A loaded ad is held in currentAdControllerReward, so the failing rows reach the tap with
        // null here and nothing to play.
        Assert.Equal(fills, ads.currentAdControllerReward != null);

        s.Tap(stuck, "Frame/Card/VideoBt");
        var network = (HouseAdNetwork)s.Game.Services.Get<IAdNetwork>();
        if (fills)
        {
            // The close button becoming visible marks the end of the video. Overlay may be null
            // while polling, and comparing with true counts that as not finished yet.
            Assert.True(s.Game.RunUntil(() => network.Overlay?.CloseButton.ActiveInHierarchy == true, 3f), "the video never finished");
            s.Game.Tap(network.Overlay!.CloseButton);
            s.Game.RunFrames(2);
            Assert.Null(network.OpenPage);
            Assert.Equal(1, hint ? s.Data.hints : s.Data.skips);
            Assert.Equal("Reward", ui.uiNotiPopup.headerTxt.text);
            Assert.Equal("SUCCESS", ui.uiNotiPopup.stageTxt.text);
            Assert.Equal(hint ? "+1 Hint" : "+1 Skip", ui.uiNotiPopup.text.text);
            // colors[1] goes with SUCCESS and colors[0] with FAIL, so the order of that array
            // matters.
            Assert.Equal(ui.uiNotiPopup.colors[1], ui.uiNotiPopup.stageTxt.color);
            Assert.Equal("1", (hint ? ui.uiPlayPanel.hintCountTxt : ui.uiPlayPanel.skipCountTxt).text);
            Assert.Contains(hint ? "Popup_Hint_Free" : "Popup_Skip_Free", s.Analytics());
        }
        else
        {
            // Unlike the paying branch, nothing is waited for here: the notification has to be up
            // once the tap has been handled.
            Assert.Null(network.OpenPage);
            Assert.Equal("Notification", ui.uiNotiPopup.headerTxt.text);
            Assert.Equal("FAIL", ui.uiNotiPopup.stageTxt.text);
            Assert.Equal("Can't play advertisement\nPlease try a later!", ui.uiNotiPopup.text.text);
            Assert.Equal(ui.uiNotiPopup.colors[0], ui.uiNotiPopup.stageTxt.color);
            Assert.Equal(0, hint ? s.Data.hints : s.Data.skips);
        }
        // The stuck popup waits under the notification and is there again once it is dismissed.
        Assert.True(ui.notiPopup.ActiveSelf);
        Assert.False(stuck.ActiveInHierarchy);
        // currentPopup goes on naming the stuck popup while it is hidden under the notification,
        // so it does not tell which popup is visible.
        Assert.Same(stuck, ui.currentPopup);
        s.Tap(ui.notiPopup, "Frame/Card/OkBt");
        Assert.False(ui.notiPopup.ActiveSelf);
        Assert.True(stuck.ActiveInHierarchy);
    }
}
