namespace Dotweave.Tests.Window;

/// <summary>A table of cases that needs a display; skipped, saying why, when none can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Name == null) Skip = VirtualDisplay.SkipReason;
    }
}
