using Dotweave.Screens;

namespace Dotweave.Tests.Screens;

[Collection(SceneCollection.Name)]
public sealed class PanelFlowTests
{
    [Fact]
    public void Play_closes_home_at_once_loads_half_a_second_later_and_opens_play_once_home_is_hidden()
    {
        using var s = new ScreensGame();
        var ui = s.Ui;
        Assert.True(ui.homePanel.ActiveSelf);
        Assert.Same(ui.homePanel, ui.currentPanel);

        s.Tap(ui.homePanel, "Frame/PlayBt");
        Assert.True(ui.isSwitchingPanel);
        Assert.Equal("Close", ui.homePanel.GetComponent<Animator>()!.CurrentState);
        s.Game.Step(0.4f);
        Assert.False(ui.playPanel.ActiveSelf);
        Assert.True(s.Game.RunUntil(() => ui.playPanel.ActiveSelf, 0.5f));
        Assert.False(ui.homePanel.ActiveSelf);
        s.Settle();
        Assert.Same(ui.playPanel, ui.currentPanel);
        Assert.Equal("Chapter 1 - Level 1", ui.uiPlayPanel.headerTxt.text);
    }
}
