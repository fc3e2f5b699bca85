namespace Dotweave.Tests.EndToEnd;

/// <summary>A test of the real window driven from outside; skipped, saying why, without a display or the X tools.</summary>
public sealed class EndToEndFactAttribute : FactAttribute
{
    public EndToEndFactAttribute()
    {
        if (Window.VirtualDisplay.Name == null) Skip = Window.VirtualDisplay.SkipReason;
        else if (!WindowDriver.ToolsPresent) Skip = "xdotool and ImageMagick's import are needed to drive the window (apt-get install xdotool imagemagick; .ci/run installs them)";
    }
}
