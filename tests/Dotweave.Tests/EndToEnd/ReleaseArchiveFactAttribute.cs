namespace Dotweave.Tests.EndToEnd;

/// <summary>A check of the release archives; runs only when DOTWEAVE_RELEASE_DIR names the folder packaging/release.sh wrote them to.</summary>
public sealed class ReleaseArchiveFactAttribute : FactAttribute
{
    public const string FolderVariable = "DOTWEAVE_RELEASE_DIR";

    public ReleaseArchiveFactAttribute(bool needsDisplay = false)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(FolderVariable)))
            Skip = $"{FolderVariable} is not set: build the archives first (packaging/release.sh, see the README)";
        else if (needsDisplay && Window.VirtualScreen.WhyUnavailable() is string why) Skip = why;
    }
}
