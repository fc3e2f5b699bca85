using System.Globalization;

namespace Dotweave.Rewards;

/// <summary>
/// Pays a claimed daily gift. For a few seconds it offers to double the gift through a rewarded
/// video; a countdown bar runs the offer down, after which only the plain claim is left.
/// </summary>
public sealed class UIDoubleRewardPopup : Component
{
    public const string PromptText = "Do you want to claim more reward?";
    public const string ClaimNowText = "Claim your reward now!";
    public const string NoThankText = "No, Thank";
    public const string ClaimText = "Claim";
    /// <summary>The reward the doubling video pays.</summary>
    public const int DoubleRewardIndex = 3;

    public Text infoTxt = null!;
    public Text text = null!;
    public SceneObject x2Bt = null!;
    public bool wasX2;
    public bool wasClaimed;
    public DailyGift? gift;
    public Image slider = null!;
    public bool isSliding;
    public float totalTime = 5f;
    public float currentTime = 5f;
    public float decreasedTime = 1f;
    public Text noThankTxt = null!;
    public Image noThankImg = null!;
    public Sprite[] noThankSprs = Array.Empty<Sprite>();

    public void OnLoad(DailyGift gift)
    {
        this.gift = gift;
        infoTxt.text = AmountText(gift.hints, gift.skips);
        text.text = PromptText;
        x2Bt.SetActive(true);
        noThankTxt.text = NoThankText;
        ShowNoThankSprite(0);
        wasX2 = false;
        wasClaimed = false;
        isSliding = true;
        currentTime = totalTime;
        slider.fillAmount = 1;
    }

    protected override void Update()
    {
        // A phone stops the game while a video plays in front of it; this window keeps running
        // frames, so the offer also waits while the game is out of focus behind an ad page.
        if (!isSliding || !Host.IsFocused) return;
        currentTime -= decreasedTime * Time.deltaTime;
        slider.fillAmount = Math.Max(0, currentTime / totalTime);
        if (currentTime <= 0) EndOffer();
    }

    private void EndOffer()
    {
        text.text = ClaimNowText;
        noThankTxt.text = ClaimText;
        ShowNoThankSprite(1);
        isSliding = false;
        x2Bt.SetActive(false);
    }

    public void OnRewardX2BtClk()
    {
        UIManager.instance?.OnRewardAdsBtClk(DoubleRewardIndex);
    }

    public void OnRewardX2Complete()
    {
        text.text = ClaimNowText;
        noThankTxt.text = ClaimText;
        ShowNoThankSprite(1);
        x2Bt.SetActive(false);
        isSliding = false;
        slider.fillAmount = 0;
        if (wasX2) return;
        wasX2 = true;
        if (gift != null) infoTxt.text = DoubledAmountText(gift.hints, gift.skips);
        OnClaimBtClk();
    }

    /// <summary>Pays the gift, once or doubled, and goes back to the daily popup with the bubble. Pays only once per load.</summary>
    public void OnClaimBtClk()
    {
        if (wasClaimed || gift == null) return;
        wasClaimed = true;
        int m = wasX2 ? 2 : 1;
        int h = m * gift.hints, s = m * gift.skips;
        var data = GameDataManager.GetGameData();
        if (data != null)
        {
            switch (gift.type)
            {
                case DailyGiftType.Both:
                    data.hints += h;
                    data.skips += s;
                    break;
                case DailyGiftType.Skips:
                    data.skips += s;
                    break;
                case DailyGiftType.Hints:
                    data.hints += h;
                    break;
            }
        }
        var ui = UIManager.instance;
        if (ui == null) return;
        ui.CloseCurrentPopupImmediately();
        ui.OpenLastPopupImmediately();
        ui.OnReward(h, s);
    }

    private void ShowNoThankSprite(int index)
    {
        if (index < noThankSprs.Length) noThankImg.sprite = noThankSprs[index];
    }

    /// <summary>What a gift of <paramref name="hints"/> and <paramref name="skips"/> pays, on one line.</summary>
    public static string AmountText(int hints, int skips)
    {
        string skipPart = skips == 1 ? "+1 Skip" : string.Format(CultureInfo.InvariantCulture, "+{0} Skips", skips);
        if (hints <= 0) return skipPart;
        if (skips <= 0) return hints == 1 ? "+1 Hint" : string.Format(CultureInfo.InvariantCulture, "+{0} Hints", hints);
        string hintPart = hints == 1 ? "+1 Hint, " : string.Format(CultureInfo.InvariantCulture, "+{0} Hints, ", hints);
        return hintPart + skipPart;
    }

    /// <summary>The same amounts twice over, as the doubled gift shows them.</summary>
    public static string DoubledAmountText(int hints, int skips)
    {
        if (hints <= 0) return string.Format(CultureInfo.InvariantCulture, "+{0} Skips", 2 * skips);
        if (skips <= 0) return string.Format(CultureInfo.InvariantCulture, "+{0} Hints", 2 * hints);
        return string.Format(CultureInfo.InvariantCulture, "+{0} Hints, ", 2 * hints) + string.Format(CultureInfo.InvariantCulture, "+{0} Skips", 2 * skips);
    }
}
