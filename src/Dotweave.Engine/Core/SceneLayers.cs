namespace Dotweave.Engine;

/// <summary>
/// The layers of a scene by name and index, and the order in which world hit areas on them take a
/// press. The engine has two layers of its own, "Default" (every new object) and "UI" (canvases);
/// a game names the rest when it builds its scene.
/// </summary>
public sealed class SceneLayers
{
    public const string Default = "Default";
    public const string UI = "UI";

    /// <summary>The engine's own layers: every world hit area ranks alike.</summary>
    public static SceneLayers EngineOnly { get; } = new(new[] { Default, UI }, new[] { Default });

    private readonly string[] _all;
    private readonly string[] _pointerPriority;

    /// <param name="all">Every layer in index order; code that stores a layer as a number uses these indexes.</param>
    /// <param name="pointerPriority">World layers whose hit areas take a press first, earliest first; the rest come after them.</param>
    public SceneLayers(IEnumerable<string> all, IEnumerable<string> pointerPriority)
    {
        _all = all.ToArray();
        _pointerPriority = pointerPriority.ToArray();
        if (Array.IndexOf(_all, Default) < 0 || Array.IndexOf(_all, UI) < 0)
            throw new ArgumentException($"a scene's layers include \"{Default}\" and \"{UI}\"", nameof(all));
        foreach (var layer in _pointerPriority)
            if (Array.IndexOf(_all, layer) < 0) throw new ArgumentException($"\"{layer}\" is not one of the layers", nameof(pointerPriority));
    }

    public IReadOnlyList<string> All => _all;

    public IReadOnlyList<string> PointerPriority => _pointerPriority;

    /// <summary>The index of a layer name, or -1 for a name that is not a layer.</summary>
    public int NameToLayer(string name) => Array.IndexOf(_all, name);

    /// <summary>The name of a layer index; an unknown index is the default layer.</summary>
    public string LayerToName(int index) => (uint)index < (uint)_all.Length ? _all[index] : Default;

    /// <summary>Lower takes a press first; a layer missing from the priority ranks after all that are in it.</summary>
    public int PointerRank(string layer)
    {
        int rank = Array.IndexOf(_pointerPriority, layer);
        return rank < 0 ? _pointerPriority.Length : rank;
    }
}
