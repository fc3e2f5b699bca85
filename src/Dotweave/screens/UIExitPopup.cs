namespace Dotweave.Screens;

/// <summary>Asks before leaving, with the minutes played in this run.</summary>
public sealed class UIExitPopup : Component
{
    public Text text = null!;

    public void OnLoad()
    {
        var start = GameManager.instance?.startTime ?? Services.Clock.Now;
        int minutes = Math.Max(1, (int)(Services.Clock.Now - start).TotalMinutes);
        text.text = string.Format("You have played in {0} minutes.\nDo you want to leave?", minutes);
    }

    /// <summary>Nothing is saved here: the quit save runs as the app ends.</summary>
    public void OnExitBtClk() => Host.Quit();
}
