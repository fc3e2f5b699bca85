namespace Dotweave.Engine;

/// <summary>The scene layers by name. Pointer routing tries "CurrentCell" before "Cell".</summary>
public static class Layers
{
    public const string Default = "Default";
    public const string Cell = "Cell";
    public const string CurrentCell = "CurrentCell";
    public const string UI = "UI";
    public const string Capture = "Capture";

    /// <summary>Order in which world hit areas are tried for a press: earlier layers take the pointer first.</summary>
    public static readonly string[] PointerPriority = { CurrentCell, Cell, Default };

    /// <summary>Every layer in index order; game code that stores a layer as a number uses these indexes.</summary>
    public static readonly string[] All = { Default, Cell, CurrentCell, UI, Capture };

    /// <summary>The index of a layer name, or -1 for a name that is not a layer.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(All, name);

    /// <summary>The name of a layer index; an unknown index is the default layer.</summary>
    public static string LayerToName(int index) => (uint)index < (uint)All.Length ? All[index] : Default;
}
