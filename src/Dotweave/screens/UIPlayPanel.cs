namespace Dotweave.Screens;

/// <summary>Lies over the board while a level is played: its name, the hint and skip stock, and after a solve the screenshot and next-level buttons.</summary>
public sealed class UIPlayPanel : Component
{
    public GameDataManager gameDataManager = null!;
    public Animator? anim;
    public Text headerTxt = null!;
    public Text hintCountTxt = null!;
    public Text skipCountTxt = null!;
    public SceneObject hintBt = null!;
    public SceneObject skipBt = null!;
    public SceneObject captureBt = null!;
    public SceneObject nextLevelBt = null!;
    /// <summary>"Solved!" and the level's name over the board, from the solving frame until the next level loads.</summary>
    public Text? solvedTxt;
    /// <summary>The tip that introduces a new kind of node the first time a level shows it.</summary>
    public UITipCard? tipCard;

    public void OnStart()
    {
        gameDataManager = GameDataManager.instance!;
        anim = GetComponent<Animator>();
    }

    public void OnLoad(int levelIndex)
    {
        hintBt.SetActive(true);
        skipBt.SetActive(true);
        captureBt.SetActive(false);
        nextLevelBt.SetActive(false);
        solvedTxt?.SceneObject.SetActive(false);
        tipCard?.OnLoad(LevelManager.instance?.GetLevel(levelIndex));
        headerTxt.text = LevelName(levelIndex);
        OnUpdateUI();
        FirebaseManager.LogScreenUse("Play");
    }

    public void OnUpdateUI()
    {
        var data = gameDataManager.gameData;
        hintCountTxt.text = data.hints.ToString(System.Globalization.CultureInfo.InvariantCulture);
        skipCountTxt.text = data.skips.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnCompleteLevel()
    {
        hintBt.SetActive(false);
        skipBt.SetActive(false);
        captureBt.SetActive(true);
        nextLevelBt.SetActive(true);
        tipCard?.Hide();
        if (solvedTxt != null)
        {
            solvedTxt.text = SolvedWords(GameDataManager.currentLevelIndex);
            solvedTxt.SceneObject.SetActive(true);
        }
        anim?.SetTrigger("Completed");
        FirebaseManager.LogScreenUse("EndGame");
    }

    public void OnNextLevel() => anim?.SetTrigger("Next");

    public static string LevelName(int levelIndex) =>
        string.Format("Chapter {0} - Level {1}", LevelManager.GetLevelTypeIndex(levelIndex) + 1, LevelManager.GetLevelIndexOfType(levelIndex) + 1);

    /// <summary>The words of the solved moment: a big "Solved!" over the level's name.</summary>
    public static string SolvedWords(int levelIndex) => "Solved!\n<size=44>" + LevelName(levelIndex) + "</size>";
}
