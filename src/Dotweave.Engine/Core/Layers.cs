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
}
