namespace Dotweave.Rewards;

/// <summary>The mark on the home panel's Daily button: shown exactly while today's gift waits to be claimed.</summary>
public sealed class DailyBadge : Component
{
    public SceneObject badge = null!;

    /// <summary>Today's gift can be claimed: the claim command refuses once it is taken, until the day rolls over.</summary>
    public static bool CanClaim(GameData? data) => data != null && !data.wasRewardDailyGift;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool show = CanClaim(GameDataManager.GetGameData());
        if (badge.ActiveSelf != show) badge.SetActive(show);
    }
}
