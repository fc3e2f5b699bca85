namespace Dotweave.Rewards;

/// <summary>
/// The six-day daily gift cycle: rolls the day over once at start-up and takes the claims of
/// today's gift, of the next gift bought early with a video, and of a gift doubled by a video.
/// </summary>
public sealed class DailyGiftManager : Component
{
    /// <summary>The start-up roll-over walks these many days before it comes back to the first.</summary>
    public const int CycleDays = 6;

    public static DailyGiftManager? instance;

    public UIDoubleRewardPopup? uiDoubleRewardPopup;
    public DailyGift[] dailyGifts = Array.Empty<DailyGift>();

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    /// <summary>The day roll-over, on the UTC calendar date; nothing is written to disk here.</summary>
    public void OnStart()
    {
        var data = GameDataManager.GetGameData();
        if (data == null) return;
        var today = Services.Clock.UtcNow.Date;
        bool showPopup = RollOver(data, today);
        if (showPopup && UIManager.instance != null) UIManager.instance.showDailyGiftPanel = true;
    }

    /// <summary>
    /// Moves the cycle on to <paramref name="today"/> (a UTC midnight) and says whether today's
    /// gift is still to be claimed.
    /// </summary>
    public static bool RollOver(GameData data, DateTime today)
    {
        bool show = false;
        // A date the calendar cannot hold (a damaged or hand-edited file) reads as "never started",
        // as a first start does, rather than failing the start-up.
        long savedTicks = data.dateTicks >= 0 && data.dateTicks <= DateTime.MaxValue.Ticks ? data.dateTicks : 0;
        var saved = new DateTime(savedTicks, DateTimeKind.Utc);
        if (today > saved)
        {
            if (data.wasRewardDailyGift) data.currentDailyGift++;
            if (OutOfCycle(data.currentDailyGift)) data.currentDailyGift = 0;
            data.wasRewardDailyGift = false;
            show = true;
        }
        else
        {
            // The clock set back counts as the same day; the earlier date is stored below.
            if (OutOfCycle(data.currentDailyGift)) data.currentDailyGift = 0;
            if (!data.wasRewardDailyGift) show = true;
        }
        data.dateTicks = today.Ticks;
        return show;
    }

    // A negative index can only come from a damaged file; it would fail every claim, so it restarts
    // the cycle like an index past the last day.
    private static bool OutOfCycle(int index) => index > CycleDays - 1 || index < 0;

    /// <summary>Claims the gift of <paramref name="day"/> (0-based; -1 is today); other days' buttons do nothing.</summary>
    public void OnClaimBtClk(int day)
    {
        var data = GameDataManager.GetGameData();
        if (data == null || data.wasRewardDailyGift) return;
        if (day == -1) day = data.currentDailyGift;
        if (day != data.currentDailyGift) return;
        data.wasRewardDailyGift = true;
        UIManager.instance?.OpenDoubleReward(dailyGifts[day]);
        FirebaseManager.LogEvent($"DailyGift_Checkin_{day}");
    }

    /// <summary>A video has paid for the next gift ahead of its day; today's must have been claimed first.</summary>
    public void OnEarlyClaim()
    {
        var data = GameDataManager.GetGameData();
        if (data == null || !data.wasRewardDailyGift) return;
        data.currentDailyGift++;
        if (data.currentDailyGift >= dailyGifts.Length) data.currentDailyGift = 0;
        // The claimed flag stays set: the gift now current counts as claimed.
        UIManager.instance?.OpenDoubleReward(dailyGifts[data.currentDailyGift]);
        FirebaseManager.LogEvent($"DailyGift_Early_{data.currentDailyGift}");
    }

    /// <summary>A video has paid for doubling the gift on offer.</summary>
    public void OnClaimX2()
    {
        uiDoubleRewardPopup?.OnRewardX2Complete();
    }
}
