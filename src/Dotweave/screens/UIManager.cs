namespace Dotweave.Screens;

/// <summary>Owns every panel and popup, their transitions and the back key.</summary>
public sealed class UIManager : Component
{
    public static UIManager? instance;

    public bool isSwitchingPanel;
    public bool showDailyGiftPanel;
    /// <summary>Playback speed of the popups' animations; every popup wait is divided by it, so never 0.</summary>
    public float popupAnimSpeed = 1f;

    public SceneObject? capturePopup;

    public void OnComplete(bool isSkip)
    {
    }

    public void OpenCapturePopup()
    {
        if (capturePopup != null)
        {
            capturePopup.SetActive(true);
            var anim = capturePopup.GetComponent<Animator>();
            if (anim != null) anim.speed = popupAnimSpeed;
        }
        isSwitchingPanel = false;
    }

    public void CloseCapturePopup() => capturePopup?.SetActive(false);

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
    }
}
