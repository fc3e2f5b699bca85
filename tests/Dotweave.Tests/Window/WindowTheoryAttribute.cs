namespace Dotweave.Tests.Window;

/// <summary>A table of cases that needs the real window; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(WindowTools tools = WindowTools.None)
    {
        if (VirtualScreen.WhyUnavailable(tools) is string why) Skip = why;
    }
}
