namespace Dotweave.Board;

/// <summary>
/// The game scene's layers. The node at the end of the path being dragged sits on "CurrentCell",
/// whose hit areas take a press before those of "Cell", so the head's node wins where nodes
/// overlap; "Capture" holds what only the screenshot camera sees.
/// </summary>
public static class Layers
{
    public const string Default = SceneLayers.Default;
    public const string Cell = "Cell";
    public const string CurrentCell = "CurrentCell";
    public const string UI = SceneLayers.UI;
    public const string Capture = "Capture";

    public static SceneLayers Scene { get; } = new(new[] { Default, Cell, CurrentCell, UI, Capture }, new[] { CurrentCell, Cell, Default });
}
