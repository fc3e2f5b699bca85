namespace Dotweave.Engine.Services;

/// <summary>What the game hands to the share sheet: files, and optionally a type, a text and a subject.</summary>
public sealed class ShareRequest
{
    public List<string> Files { get; } = new();
    public string? MimeType { get; init; }
    public string? Text { get; init; }
    public string? Subject { get; init; }

    public ShareRequest AddFile(string path)
    {
        Files.Add(path);
        return this;
    }
}
