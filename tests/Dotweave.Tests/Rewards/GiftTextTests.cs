/*
 * Pins the exact gift texts through the static text methods of three screens, so no game has to be
 * started.
 */
using Dotweave.Rewards;

namespace Dotweave.Tests.Rewards;

/// <summary>The gift texts: the day button and the bubble take their plural from different counts.</summary>
public sealed class GiftTextTests
{
    /// <summary>
    /// When a gift has both kinds, one count decides both plurals. For 1 hint and 2 skips the
    /// button reads the 1 and stays singular, while the bubble reads the 2 and uses plurals. A gift
    /// of one kind follows its own count.
    /// </summary>
    [Theory]
    // hints, skips => day button, reward bubble
    [InlineData(1, 2, "+1 Hint\n+2 Skip", "+1 Hints\n+2 Skips")]
    [InlineData(2, 1, "+2 Hints\n+1 Skips", "+2 Hint\n+1 Skip")]
    [InlineData(1, 0, "+1 Hint", "+1 Hint")]
    [InlineData(0, 2, "+2 Skips", "+2 Skips")]
    [InlineData(3, 0, "+3 Hints", "+3 Hints")]
    [InlineData(0, 1, "+1 Skip", "+1 Skip")]
    public void Day_button_follows_the_hints_and_the_bubble_the_skips(int hints, int skips, string button, string bubble)
    {
        Assert.Equal(button, UIDailyGiftBt.ValueText(hints, skips));
        Assert.Equal(bubble, UIDailyPopup.RewardText(hints, skips));
    }

    /// <summary>
    /// Here each amount takes its own plural, chosen after doubling: 1 becomes "+2 Hints".
    /// </summary>
    [Theory]
    // hints, skips => offered, doubled
    [InlineData(1, 0, "+1 Hint", "+2 Hints")]
    [InlineData(0, 3, "+3 Skips", "+6 Skips")]
    [InlineData(0, 1, "+1 Skip", "+2 Skips")]
    [InlineData(1, 1, "+1 Hint, +1 Skip", "+2 Hints, +2 Skips")]
    [InlineData(2, 2, "+2 Hints, +2 Skips", "+4 Hints, +4 Skips")]
    public void Double_reward_amounts_before_and_after_doubling(int hints, int skips, string offered, string doubled)
    {
        Assert.Equal(offered, UIDoubleRewardPopup.AmountText(hints, skips));
        Assert.Equal(doubled, UIDoubleRewardPopup.DoubledAmountText(hints, skips));
    }
}
