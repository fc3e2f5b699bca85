/*
 * Fills one day's button with its gift, then redraws it from the saved cycle state at each
 * refresh. OnStart has to run first, because it stores the day that OnUpdateUI compares with the
 * current one. UIDailyPopup drives both and refreshes again when it is re-enabled.
 */
using System.Globalization;

namespace Dotweave.Rewards;

/// <summary>One day's button of the daily popup: its label, its gift and how far the cycle has come.</summary>
public sealed class UIDailyGiftBt : Component
{
    public Image avatarImg = null!;
    public Image currentDayImg = null!;
    public Text dayTxt = null!;
    public Text valueTxt = null!;
    public Image haveClaimedImg = null!;
    public Color hideColor = new(1, 1, 1, 0.35f);
    public Color textCurrentDayColor = Color.White;
    public DailyGift gift = null!;
    public int day;

    /// <summary>
    /// Needs the manager's instance set and a 0-based day inside its dailyGifts; day 0 is labelled
    /// "Day 1".
    /// </summary>
    public void OnStart(int day)
    {
        this.day = day;
        gift = DailyGiftManager.instance!.dailyGifts[day];
        avatarImg.sprite = gift.dailySprite;
        dayTxt.text = string.Format(CultureInfo.InvariantCulture, "Day {0}", day + 1);
        valueTxt.text = ValueText(gift.hints, gift.skips);
    }

    /// <summary>What the day's gift holds. In the two-line text both lines take the plural of the hints count.</summary>
    public static string ValueText(int hints, int skips)
    {
        if (hints != 0 && skips != 0)
            return string.Format(CultureInfo.InvariantCulture, "+{0} Hint{2}\n+{1} Skip{2}", hints, skips, hints == 1 ? "" : "s");
        if (hints != 0)
            return string.Format(CultureInfo.InvariantCulture, "+{0} Hint{1}", hints, hints == 1 ? "" : "s");
        // Two zero counts also end here and give "+0 Skips".
        return string.Format(CultureInfo.InvariantCulture, "+{0} Skip{1}", skips, skips == 1 ? "" : "s");
    }

    public void OnUpdateUI()
    {
        var data = GameDataManager.GetGameData();
        if (data == null) return;
        int current = data.currentDailyGift;
        bool claimed = data.wasRewardDailyGift;
        // With current at 2, days 0 and 1 dim, and day 2 joins them once claimed. An early claim
        // then moves current to 3 with the flag still set, so day 3 dims too.
        bool dimmed = day < current || (day == current && claimed);
        var tint = dimmed ? hideColor : Color.White;
        avatarImg.color = tint;
        currentDayImg.color = tint;
        valueTxt.color = tint;
        dayTxt.color = dimmed ? hideColor : day == current ? textCurrentDayColor : Color.White;
        haveClaimedImg.SceneObject.SetActive(dimmed);
        // A claimed current day keeps its frame, in the dimmed tint.
        currentDayImg.SceneObject.SetActive(day == current);
    }
}
