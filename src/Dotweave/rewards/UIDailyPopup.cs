using System.Globalization;

namespace Dotweave.Rewards;

/// <summary>The daily popup: one button per day of the cycle, the claim and early-claim buttons and the reward bubble.</summary>
public sealed class UIDailyPopup : Component
{
    public const string RewardTrigger = "DoReward";

    public UIDailyGiftBt[] uiDailyGiftBts = Array.Empty<UIDailyGiftBt>();
    public SceneObject claimBt = null!;
    public SceneObject earlyClaimBt = null!;
    public bool wasLoaded;
    public Text rewardTxt = null!;

    public void OnStart()
    {
        for (int i = 0; i < uiDailyGiftBts.Length; i++)
        {
            int day = i;
            var bt = uiDailyGiftBts[i];
            bt.OnStart(day);
            bt.GetComponent<Button>()?.onClick.AddListener(() => OnDailyBtClk(day));
        }
        OnUpdateUI();
        wasLoaded = true;
    }

    // Every showing reflects the claims made since the last one (a claim, an early claim, a new day).
    protected override void OnEnable()
    {
        if (wasLoaded) OnUpdateUI();
    }

    public void OnUpdateUI()
    {
        foreach (var bt in uiDailyGiftBts) bt.OnUpdateUI();
        bool claimed = GameDataManager.GetGameData()?.wasRewardDailyGift == true;
        claimBt.SetActive(!claimed);
        earlyClaimBt.SetActive(claimed);
    }

    public void OnClaimBtClk()
    {
        AudioManager.PlayAudio(ClipName.ButtonClick);
        DailyGiftManager.instance?.OnClaimBtClk(-1);
    }

    public void OnDailyBtClk(int day)
    {
        AudioManager.PlayAudio(ClipName.ButtonClick);
        DailyGiftManager.instance?.OnClaimBtClk(day);
    }

    /// <summary>Shows what was just paid in a bubble over today's button.</summary>
    public void OnReward(int hints, int skips)
    {
        int current = GameDataManager.GetGameData()?.currentDailyGift ?? 0;
        var bubble = rewardTxt.SceneObject.Parent;
        if (bubble != null && current >= 0 && current < uiDailyGiftBts.Length)
            bubble.Transform.position = uiDailyGiftBts[current].Transform.position;
        rewardTxt.text = RewardText(hints, skips);
        rewardTxt.GetComponent<Animator>()?.SetTrigger(RewardTrigger);
    }

    /// <summary>What was paid. Unlike the day button's text, the two-line text takes the plural of the skips count.</summary>
    public static string RewardText(int hints, int skips)
    {
        if (hints != 0 && skips != 0)
            return string.Format(CultureInfo.InvariantCulture, "+{0} Hint{2}\n+{1} Skip{2}", hints, skips, skips == 1 ? "" : "s");
        if (hints != 0)
            return string.Format(CultureInfo.InvariantCulture, "+{0} Hint{1}", hints, hints == 1 ? "" : "s");
        return string.Format(CultureInfo.InvariantCulture, "+{0} Skip{1}", skips, skips == 1 ? "" : "s");
    }
}
