namespace Dotweave.Screens;

/// <summary>Owns every panel and popup, their transitions and the back key.</summary>
public sealed class UIManager : Component
{
    public static UIManager? instance;

    public bool isSwitchingPanel;
    public bool showDailyGiftPanel;

    public void OnComplete(bool isSkip)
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
