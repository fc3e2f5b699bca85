namespace Dotweave.Engine.Services;

/// <summary>The phone's share sheet, as the desktop offers it.</summary>
public interface IShareService
{
    /// <summary>Hands the files over and opens them; false when nothing could be shared.</summary>
    bool Share(ShareRequest request);

    /// <summary>Where the last shared file was put for the player to find again; null when none was kept.</summary>
    string? LastSaved { get; }
}
