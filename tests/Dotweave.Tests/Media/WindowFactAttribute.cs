namespace Dotweave.Tests.Media;

/// <summary>
/// A test of the real window under a virtual X screen. It is skipped, with the reason, when this
/// machine has no Xvfb or xdotool or the build has no window backend; the CI script installs both.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.WhyUnavailable() is string why) Skip = why;
    }
}
