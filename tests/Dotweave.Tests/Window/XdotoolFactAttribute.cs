namespace Dotweave.Tests.Window;

/// <summary>A test that drives the real window with xdotool; skipped, saying why, without a display or xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (VirtualDisplay.Name == null) Skip = VirtualDisplay.SkipReason;
        else if (!VirtualDisplay.OnPath("xdotool")) Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}
