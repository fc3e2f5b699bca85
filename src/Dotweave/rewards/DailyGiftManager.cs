namespace Dotweave.Rewards;

/// <summary>The six-day daily gift cycle.</summary>
public sealed class DailyGiftManager : Component
{
    public static DailyGiftManager? instance;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnEarlyClaim()
    {
    }

    public void OnClaimX2()
    {
    }

    public void OnStart()
    {
    }
}
