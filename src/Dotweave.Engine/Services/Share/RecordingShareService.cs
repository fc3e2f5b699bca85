namespace Dotweave.Engine.Services;

/// <summary>The share sheet for tests: records every request with the bytes of its files at that moment.</summary>
public sealed class RecordingShareService : IShareService
{
    public List<ShareRequest> Requests { get; } = new();

    /// <summary>The content of each shared file when it was handed over; null when it did not exist.</summary>
    public List<byte[]?> Contents { get; } = new();

    public string? LastSaved { get; private set; }

    public bool Share(ShareRequest request)
    {
        Requests.Add(request);
        bool any = false;
        foreach (var f in request.Files)
        {
            var exists = File.Exists(f);
            Contents.Add(exists ? File.ReadAllBytes(f) : null);
            any |= exists;
            if (exists) LastSaved = f;
        }
        return any;
    }
}
