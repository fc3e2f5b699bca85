namespace Dotweave.Engine;

/// <summary>The names of the virtual buttons the window reports, so game code never asks for a key.</summary>
public static class VirtualButtons
{
    /// <summary>Escape or Backspace: the phone's back key.</summary>
    public const string Cancel = "Cancel";
    /// <summary>Enter or Space: the focused popup's main button.</summary>
    public const string Submit = "Submit";
    /// <summary>R: restart the level.</summary>
    public const string Restart = "Restart";
    /// <summary>H: ask for a hint.</summary>
    public const string Hint = "Hint";
}
