namespace Dotweave.Board;

/// <summary>
/// The colour symbols setting's drawing: when it is on, each start dot and each path's head
/// carries a small shape of its colour's own, so paths can be told apart without colour. The
/// choice is kept in the preferences. Drawing only: it adds a picture over what the board shows.
/// </summary>
public sealed class ColourSymbols : Component
{
    public const string PrefKey = "colourSymbols";

    /// <summary>Draw order of the symbols: over the dots, heads and effects.</summary>
    public int sortingOrder = 9;
    /// <summary>The symbol's tint: dark, so it reads on every path colour.</summary>
    public Color color = Color.FromHex(0x14162A, 0.85f);

    private readonly Dictionary<SceneObject, SpriteRenderer> _symbols = new();
    // Holders of a cleaned board, gathered each frame without a new list.
    private readonly List<SceneObject> _gone = new();

    public static bool IsOn(IPreferences prefs) => prefs.GetInt(PrefKey, 0) == 1;

    public static void Set(IPreferences prefs, bool on) => prefs.SetInt(PrefKey, on ? 1 : 0);

    /// <summary>The symbol shown on <paramref name="holder"/> (a start node or a head), or null when none shows.</summary>
    public SpriteRenderer? SymbolOn(SceneObject holder) =>
        _symbols.TryGetValue(holder, out var r) && r.enabled && r.SceneObject.ActiveInHierarchy ? r : null;

    protected override void LateUpdate()
    {
        bool on = IsOn(Services.Prefs);
        var controller = GameplayController.instance;
        foreach (var (holder, r) in _symbols)
            if (!holder.IsDestroyed) r.enabled = false;
        if (!on || controller == null) return;
        foreach (var line in controller.connectLines)
        {
            if (line.cells.Count == 0) continue;
            var sprite = BoardPictures.Symbol(PaletteEntry(controller, line.colorIndex));
            Show(line.cells[0].SceneObject, sprite);
            Show(line.currentCircle.SceneObject, sprite);
        }
        // Boards that were cleaned leave their holders behind.
        foreach (var holder in _symbols.Keys)
            if (holder.IsDestroyed) _gone.Add(holder);
        foreach (var gone in _gone) _symbols.Remove(gone);
        _gone.Clear();
    }

    /// <summary>Symbols follow the palette entry, so a colour keeps its shape from level to level.</summary>
    private static int PaletteEntry(GameplayController controller, int colorIndex)
    {
        int entry = controller.colors.IndexOf(controller.GetColor(colorIndex));
        return Math.Max(0, entry - 1);
    }

    private void Show(SceneObject holder, Sprite sprite)
    {
        if (!_symbols.TryGetValue(holder, out var r) || r.IsDestroyed)
        {
            var o = new SceneObject("Symbol", holder);
            o.Transform.localScale = new Vec3(1.25f, 1.25f, 1);
            r = o.AddComponent<SpriteRenderer>(s => s.sortingOrder = sortingOrder);
            _symbols[holder] = r;
        }
        r.sprite = sprite;
        r.color = color;
        r.enabled = true;
    }
}
