namespace Dotweave.Screens;

/// <summary>One to five stars, a thank-you state, and the store page for five stars.</summary>
public sealed class UIRatePopup : Component
{
    /// <summary>Left to right; the first child of each carries the star's image and its burst.</summary>
    public List<SceneObject> stars = new();
    /// <summary>[0] an empty star, [1] a full star.</summary>
    public List<Sprite> starStage = new();
    public Image submitBt = null!;
    /// <summary>[0] before any star is chosen, [1] after.</summary>
    public List<Sprite> submitBtStages = new();
    public Text headerTxt = null!;
    public Text middleTxt = null!;
    public int starRate;
    public bool wasShowThank;

    /// <summary>Build setting, read at start-up.</summary>
    public string storePageUrl = "";

    public void OnLoad()
    {
        starRate = 0;
        wasShowThank = false;
        submitBt.overrideSprite = submitBtStages[0];
        foreach (var star in stars) StarImage(star).overrideSprite = starStage[0];
        FirebaseManager.LogEvent("Popup_Rate_Show");
    }

    public void OnStarClk(int index)
    {
        AudioManager.PlayAudio(ClipName.Rate1);
        submitBt.overrideSprite = submitBtStages[1];
        for (int i = 0; i < stars.Count; i++) StarImage(stars[i]).overrideSprite = starStage[i <= index ? 1 : 0];
        stars[index].Children[0].GetComponent<ParticleEffect>()?.Play();
        starRate = index + 1;
    }

    public void OnSubmitBtClk()
    {
        if (starRate == 0) return;
        if (wasShowThank)
        {
            UIManager.instance?.CloseCurrentPopup();
        }
        else
        {
            var data = GameDataManager.GetGameData();
            if (data != null) data.wasRate = true;
            ShowThank();
            if (starRate == 5)
            {
                GameManager.focusEnable = false;
                Services.App.OpenUrl(storePageUrl);
            }
        }
        FirebaseManager.LogEvent(string.Format("Popup_Rate_{0}", starRate));
    }

    public void ShowThank()
    {
        GetComponent<Animator>()?.SetTrigger("Thank");
        wasShowThank = true;
    }

    public void ChangeThankText()
    {
        headerTxt.text = "Thank";
        middleTxt.text = "Thank for your help!";
    }

    private static Image StarImage(SceneObject star) => star.Children[0].GetComponent<Image>()!;
}
