namespace Dotweave.Ads;

/// <summary>The ad orchestration over the ad network adapters.</summary>
public sealed class IAdsManager : Component
{
    public static IAdsManager? instance;

    protected override void Awake()
    {
        // Unlike the other managers, a later copy stays alive but unregistered.
        instance ??= this;
    }

    public bool ShowReward(int index) => false;

    public void OnStart()
    {
    }
}
