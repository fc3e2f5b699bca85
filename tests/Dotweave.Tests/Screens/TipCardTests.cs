using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.Screens;

/// <summary>The tips that introduce special nodes: each on the first level that shows its kind, once, remembered in the preferences.</summary>
[Collection(SceneCollection.Name)]
public sealed class TipCardTests
{
    [Theory]
    [InlineData(UITipCard.Tip.OneColour)]
    [InlineData(UITipCard.Tip.Crossing)]
    [InlineData(UITipCard.Tip.Teleport)]
    [InlineData(UITipCard.Tip.Hexagonal)]
    public void A_tip_shows_on_the_first_level_with_its_kind_and_never_again(UITipCard.Tip tip)
    {
        using var s = new ScreensGame(levels: -1);
        var levels = LevelManager.instance!.levels;
        var withKind = Enumerable.Range(0, levels.Count).Where(i => UITipCard.TipsFor(levels[i]).Contains(tip)).Take(2).ToList();
        Assert.True(withKind.Count == 2, $"the shipped catalogue has fewer than two levels with {tip}");
        var plain = Enumerable.Range(0, levels.Count).First(i => !UITipCard.TipsFor(levels[i]).Any());
        // The other tips have been seen, so this one is the level's first new kind.
        foreach (var other in Enum.GetValues<UITipCard.Tip>().Where(t => t != tip)) s.Game.Services.Prefs.SetInt(UITipCard.PrefKey(other), 1);
        var card = s.Ui.uiPlayPanel.tipCard!;

        s.PlayLevel(plain);
        Assert.False(card.SceneObject.ActiveInHierarchy);

        s.Ui.LoadNextLevel(withKind[0]);
        s.Game.RunFrames(1);
        Assert.True(card.SceneObject.ActiveInHierarchy, "no tip on the first level with its kind");
        Assert.Equal(tip, card.Showing);
        Assert.Equal(UITipCard.Texts[tip], card.text.text);
        Assert.Equal(1, s.Game.Services.Prefs.GetInt(UITipCard.PrefKey(tip)));
        // It goes by itself after a while.
        s.Game.Step(card.showTime + card.fadeTime + 0.2f);
        Assert.False(card.SceneObject.ActiveInHierarchy);

        // Replaying the level, or the next level of the same kind, teaches nothing again.
        s.Ui.LoadNextLevel(withKind[0]);
        s.Game.RunFrames(1);
        Assert.False(card.SceneObject.ActiveInHierarchy);
        s.Ui.LoadNextLevel(withKind[1]);
        s.Game.RunFrames(1);
        Assert.False(card.SceneObject.ActiveInHierarchy);
    }
}
