/*
 * Writes the chapter and level on the home screen, counted from one, and logs its showings.
 */
namespace Dotweave.Screens;

/// <summary>The first screen: names the level that Play starts.</summary>
public sealed class UIHomePanel : Component
{
    public Text tapText = null!;
    public ParticleEffect? tapEffect;
    public bool wasLoaded;

    public void OnStart()
    {
        OnUpdateUI();
        wasLoaded = true;
    }

    public void OnUpdateUI()
    {
        tapText.text = string.Format("Chapter {0} - Level {1}", LevelManager.GetLevelTypeIndex() + 1, LevelManager.GetLevelIndexOfType() + 1);
    }

    protected override void OnEnable()
    {
        // Still false while UIManager sets the panel up, so that first activation is not logged.
        if (wasLoaded) FirebaseManager.LogScreenUse("Home");
    }

    public void PlayTapEffect() => tapEffect?.Play();
}
