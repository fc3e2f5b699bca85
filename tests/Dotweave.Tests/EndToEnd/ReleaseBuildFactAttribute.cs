namespace Dotweave.Tests.EndToEnd;

/// <summary>A check of the published game; runs only when DOTWEAVE_PUBLISHED_DIR names the publish folder, and needs a display.</summary>
public sealed class ReleaseBuildFactAttribute : FactAttribute
{
    public const string FolderVariable = "DOTWEAVE_PUBLISHED_DIR";

    public ReleaseBuildFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(FolderVariable)))
            Skip = $"{FolderVariable} is not set: publish the game first (see the README, Release build and checks)";
        else if (Window.VirtualScreen.WhyUnavailable() is string why) Skip = why;
    }
}
