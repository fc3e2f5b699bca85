namespace Dotweave.Tests.Window;

/// <summary>
/// A test of the real window on a virtual screen, e.g. <c>[WindowFact(WindowTools.Xdotool)]</c> for
/// one that drives the mouse. Skipped, saying why, when no display or a named tool can be had;
/// .ci/run installs them all, so there every window test runs.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(WindowTools tools = WindowTools.None)
    {
        if (VirtualScreen.WhyUnavailable(tools) is string why) Skip = why;
    }
}
