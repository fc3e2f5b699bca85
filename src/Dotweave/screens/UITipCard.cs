namespace Dotweave.Screens;

/// <summary>
/// The one-line tip that introduces a kind of node (or board) the first time a level shows it:
/// a one-colour node, a crossing node, a teleport pair, a hexagonal board. Each tip shows once in
/// the player's life; the preferences remember which were shown. A level with several new kinds
/// teaches the first of them and leaves the rest for the next level that shows them.
/// </summary>
public sealed class UITipCard : Component
{
    public enum Tip { OneColour, Crossing, Teleport, Hexagonal }

    public static readonly IReadOnlyDictionary<Tip, string> Texts = new Dictionary<Tip, string>
    {
        [Tip.OneColour] = "A coloured ring takes only a path of its own colour",
        [Tip.Crossing] = "A crossing node takes two paths at once",
        [Tip.Teleport] = "Enter one portal and the path goes on from the other",
        [Tip.Hexagonal] = "On a hexagonal board every node has six neighbours",
    };

    public Text text = null!;
    public CanvasGroup group = null!;
    /// <summary>Seconds the card stays before it fades by itself.</summary>
    public float showTime = 6f;
    public float fadeTime = 0.3f;

    private float _age;

    /// <summary>The tip on show, or null.</summary>
    public Tip? Showing { get; private set; }

    public static string PrefKey(Tip tip) => "tip" + tip;

    /// <summary>The kinds a level shows, in teaching order.</summary>
    public static IEnumerable<Tip> TipsFor(Level? level)
    {
        var map = level?.map;
        if (map?.dots == null) yield break;
        if (map.dots.Any(d => d.dotMode == DotMode.Single && d.colorIndexs is { Count: > 0 } c && c[0] > 0)) yield return Tip.OneColour;
        if (map.dots.Any(d => d.dotMode == DotMode.Multi)) yield return Tip.Crossing;
        if (map.dots.Count(d => d.dotMode == DotMode.Teleport) >= 2) yield return Tip.Teleport;
        if (map.levelMode == MapMode.Hexa) yield return Tip.Hexagonal;
    }

    /// <summary>Called as a level loads: shows the first tip of the level that was never shown, or hides the card.</summary>
    public void OnLoad(Level? level)
    {
        var prefs = Services.Prefs;
        foreach (var tip in TipsFor(level))
        {
            if (prefs.GetInt(PrefKey(tip), 0) == 1) continue;
            prefs.SetInt(PrefKey(tip), 1);
            Showing = tip;
            text.text = Texts[tip];
            _age = 0;
            group.alpha = 0;
            SceneObject.SetActive(true);
            return;
        }
        Hide();
    }

    public void Hide()
    {
        Showing = null;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_age >= showTime + fadeTime)
        {
            Hide();
            return;
        }
        group.alpha = _age < fadeTime ? _age / fadeTime : _age > showTime ? 1 - (_age - showTime) / fadeTime : 1;
    }
}
