namespace Dotweave.Screens;

/// <summary>Music and sound switches, the version line and the links to the store and the maker's pages.</summary>
public sealed class UISettingPopup : Component
{
    public GameDataManager gameDataManager = null!;
    public SceneObject musicCheck = null!;
    public SceneObject sfxCheck = null!;
    /// <summary>The tick of the colour symbols switch.</summary>
    public SceneObject? symbolsCheck;
    public Text versionTxt = null!;
    public bool wasLoaded;

    /// <summary>Build settings, read at start-up.</summary>
    public string storePageUrl = "";
    public string developerPageUrl = "";
    public string socialPageUrl = "";

    public void OnStart()
    {
        gameDataManager = GameDataManager.instance!;
        var data = gameDataManager.gameData;
        musicCheck.SetActive(data.haveMusic);
        sfxCheck.SetActive(data.haveSFX);
        symbolsCheck?.SetActive(ColourSymbols.IsOn(Services.Prefs));
        versionTxt.text = string.Format("Version {0}", Services.App.Version);
        wasLoaded = true;
    }

    protected override void OnEnable()
    {
        if (wasLoaded) FirebaseManager.LogScreenUse("Setting");
    }

    public void OnMusicBtClk()
    {
        var data = gameDataManager.gameData;
        data.haveMusic = !data.haveMusic;
        musicCheck.SetActive(data.haveMusic);
        AudioManager.instance?.ChangeVolume(data.haveMusic, AudioType.MusicBG);
    }

    public void OnSFXBtClk()
    {
        var data = gameDataManager.gameData;
        data.haveSFX = !data.haveSFX;
        sfxCheck.SetActive(data.haveSFX);
        AudioManager.instance?.ChangeVolume(data.haveSFX, AudioType.SFX2D);
    }

    /// <summary>Shapes on the start dots and heads, for players who cannot rely on colour; kept in the preferences.</summary>
    public void OnSymbolsBtClk()
    {
        bool on = !ColourSymbols.IsOn(Services.Prefs);
        ColourSymbols.Set(Services.Prefs, on);
        symbolsCheck?.SetActive(on);
    }

    public void OnFacebookBtClk()
    {
        GameManager.focusEnable = false;
        Services.App.OpenUrl(socialPageUrl);
        FirebaseManager.LogEvent("Setting_Facebook_Click");
    }

    public void OnMoreGameBtClk()
    {
        GameManager.focusEnable = false;
        Services.App.OpenUrl(developerPageUrl);
        FirebaseManager.LogEvent("Setting_Moregame_Click");
    }

    public void OnRateBtClk()
    {
        GameManager.focusEnable = false;
        Services.App.OpenUrl(storePageUrl);
        FirebaseManager.LogEvent("Setting_Rate_Click");
    }
}
