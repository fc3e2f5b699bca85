namespace Dotweave.Ads;

/// <summary>The remote values that pace interstitials and the rate prompt.</summary>
public sealed class RemoteConfigController : Component
{
    public static RemoteConfigController? instance;

    public void OnFocus()
    {
    }

    public bool OnSwitchAdsBt() => false;

    public bool CanShowRate() => false;

    public void OnCloseIntertitial()
    {
    }

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
    }
}
