namespace Dotweave.Screens;

/// <summary>
/// The reward box overlay: shows an amount of hints and skips with bursts while its opening
/// animation plays. Screen commands are refused until the gift opens or the box closes.
/// </summary>
public sealed class UIReward : Component
{
    public ParticleEffect hintEffect = null!;
    public ParticleEffect skipEffect = null!;
    public Text text = null!;
    public int hints;
    public int skips;
    public bool isOpeningBox;

    public void OnCreate(int hints, int skips)
    {
        if (isOpeningBox) return;
        isOpeningBox = true;
        if (UIManager.instance != null) UIManager.instance.isSwitchingPanel = true;
        this.hints = hints;
        this.skips = skips;
        hintEffect.rateOverTime = hints > 0 ? 5 : 0;
        skipEffect.rateOverTime = skips > 0 ? 5 : 0;
        if (hints != 0 && skips != 0) text.text = string.Format("+{0} Hints\n+{1} Skips", hints, skips);
        else if (hints != 0) text.text = string.Format("+{0} Hints", hints);
        else text.text = string.Format("+{0} Skips", skips);
        hintEffect.Stop();
        skipEffect.Stop();
        SceneObject.SetActive(true);
    }

    public void OnOpenGift()
    {
        hintEffect.Play();
        skipEffect.Play();
        if (UIManager.instance != null) UIManager.instance.isSwitchingPanel = false;
        isOpeningBox = false;
    }

    public void OnCloseRewardBtClk()
    {
        SceneObject.SetActive(false);
        if (UIManager.instance != null) UIManager.instance.isSwitchingPanel = false;
    }

    protected override void OnDisable()
    {
        isOpeningBox = false;
        if (UIManager.instance != null) UIManager.instance.isSwitchingPanel = false;
    }
}
