/*
 * Runs DailyGiftManager.RollOver on plain game data with a given date, so neither a clock nor a
 * running game is involved. RollOver changes the data in place and returns whether the popup
 * should open.
 */
using Dotweave.Flow;
using Dotweave.Rewards;

namespace Dotweave.Tests.Rewards;

/// <summary>The start-up roll-over of the gift cycle against the UTC calendar date.</summary>
public sealed class RollOverTests
{
    private static readonly DateTime Today = new(2026, 3, 14, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The index moves by one only when a claimed gift meets a new date, however many days have
    /// passed. An index outside the six gifts goes back to 0 and is not wrapped: 8 gives 0, not 8 %
    /// 6 = 2.
    /// </summary>
    public static TheoryData<string, long, int, bool, int, bool> Cases => new()
    {
        // case, stored ticks, stored index, stored claimed => index, popup opens
        { "first start", 0, 0, false, 0, true },
        { "new day after a claim at 2", Today.AddDays(-1).Ticks, 2, true, 3, true },
        { "new day after a claim at 5 wraps", Today.AddDays(-1).Ticks, 5, true, 0, true },
        { "new day without a claim offers the same gift", Today.AddDays(-1).Ticks, 3, false, 3, true },
        { "many days missed move on by one", Today.AddDays(-40).Ticks, 1, true, 2, true },
        { "same day, claimed", Today.AddHours(0).Ticks, 4, true, 4, false },
        { "same day, not claimed", Today.Ticks, 4, false, 4, true },
        { "clock set back, claimed", Today.AddDays(3).Ticks, 2, true, 2, false },
        { "index past the cycle on the same day", Today.Ticks, 8, true, 0, false },
        { "negative index from a damaged file", Today.Ticks, -2, false, 0, true },
        { "negative ticks read as a first start", -5, 2, true, 3, true },
        { "ticks past the calendar read as a first start", long.MaxValue, 0, false, 0, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cycle_moves_on_once_per_new_date(string name, long ticks, int index, bool claimed, int expectedIndex, bool opens)
    {
        var data = new GameData { dateTicks = ticks, currentDailyGift = index, wasRewardDailyGift = claimed };

        bool shown = DailyGiftManager.RollOver(data, Today);

        // Index and result are compared as one pair so that a failure names the case and shows
        // both values.
        Assert.True((expectedIndex, opens) == (data.currentDailyGift, shown), $"{name}: index {data.currentDailyGift}, popup {shown}");
        // Today's date is stored in all cases, even over a later one left by a clock set back.
        Assert.Equal(Today.Ticks, data.dateTicks);
        // Only a new day clears the claim; the same day (or a clock set back) keeps it.
        bool newDay = ticks < 0 || ticks > DateTime.MaxValue.Ticks || new DateTime(ticks) < Today;
        // An unclaimed gift stays unclaimed on any date.
        Assert.Equal(!newDay && claimed, data.wasRewardDailyGift);
    }
}
