namespace Dotweave.Screens;

/// <summary>Owns every panel and popup, their transitions and the back key.</summary>
public sealed class UIManager : Component
{
    public static UIManager? instance;

    public bool isSwitchingPanel;
    public bool showDailyGiftPanel;

    /// <summary>The screen switch that waits for an interstitial to be over.</summary>
    public Action? switchPanelAction;

    public void OpenNotiPopup(string header, string stage, string text, int colorIndex)
    {
    }

    public void SwitchAction()
    {
        Services.Log.Info("Do switch action");
        switchPanelAction?.Invoke();
    }

    public void OnRewardAdsBtClk(int index)
    {
        if (IAdsManager.instance == null || !IAdsManager.instance.ShowReward(index))
            OpenNotiPopup("", "FAIL", "Can't play advertisement\nPlease try a later!", 0);
    }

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
