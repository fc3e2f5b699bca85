namespace Dotweave.Screens;

/// <summary>The notification card: a header, a coloured stage line and a message.</summary>
public sealed class UINotiPopup : Component
{
    public Text headerTxt = null!;
    public Text stageTxt = null!;
    public Text text = null!;
    /// <summary>Stage colours: 0 for failures, 1 for successes.</summary>
    public List<Color> colors = new();

    public void OnLoad(string header, string stage, string text, int colorIndex)
    {
        headerTxt.text = header;
        stageTxt.text = stage;
        this.text.text = text;
        if (colors.Count > 0) stageTxt.color = colors[Math.Clamp(colorIndex, 0, colors.Count - 1)];
    }
}
