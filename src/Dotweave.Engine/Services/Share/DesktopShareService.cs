using System.Globalization;

namespace Dotweave.Engine.Services;

/// <summary>
/// The desktop's share sheet: each file is copied under a dated name into the user's pictures
/// folder, where a desktop user looks for it, and the copy is opened with the desktop opener.
/// The opener gets the path as one argument, never through a shell; text and subject have no
/// place on the desktop and are dropped.
/// </summary>
public sealed class DesktopShareService : IShareService
{
    private readonly ILog _log;
    private readonly Func<string> _folder;
    private readonly Func<DateTime> _now;
    private readonly string _opener;
    private readonly string _prefix;

    public DesktopShareService(ILog log, Func<string>? picturesFolder = null, Func<DateTime>? now = null, string opener = "xdg-open", string prefix = "Dotweave")
    {
        _log = log;
        _folder = picturesFolder ?? (() => PicturesFolder.Resolve(log));
        _now = now ?? (() => DateTime.Now);
        _opener = opener;
        _prefix = prefix;
    }

    /// <summary>Where the last files were copied, for tests and the curious.</summary>
    public List<string> Copies { get; } = new();

    public string? LastSaved => Copies.Count > 0 ? Copies[^1] : null;

    public bool Share(ShareRequest request)
    {
        bool any = false;
        foreach (var file in request.Files)
        {
            var copy = CopyToPictures(file);
            if (copy == null) continue;
            Copies.Add(copy);
            _log.Info($"Shared picture saved to {copy}");
            OpenOrShowFolder(copy);
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Opens the copy in the desktop's viewer; when no viewer takes it (the opener fails or is not
    /// there), opens the folder that holds it, so the player still lands next to the picture.
    /// </summary>
    private void OpenOrShowFolder(string copy)
    {
        var folder = Path.GetDirectoryName(copy)!;
        var opener = DesktopAppServices.StartWatched(_opener, copy, _log);
        if (opener == null)
        {
            DesktopAppServices.StartDetached(_opener, folder, _log);
            return;
        }
        _ = opener.ContinueWith(t =>
        {
            if (t.Result != 0)
            {
                _log.Info($"No viewer opened {copy}; opening its folder");
                DesktopAppServices.StartDetached(_opener, folder, _log);
            }
        }, TaskScheduler.Default);
    }

    private string? CopyToPictures(string file)
    {
        try
        {
            if (!Path.IsPathFullyQualified(file) || !File.Exists(file))
            {
                _log.Warning($"Nothing to share: {file} does not exist");
                return null;
            }
            var folder = _folder();
            Directory.CreateDirectory(folder);
            var ext = Path.GetExtension(file).ToLowerInvariant();
            var stem = $"{_prefix} {_now().ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture)}";
            var target = Path.Combine(folder, stem + ext);
            // Two shares within a second keep both pictures.
            for (int n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"{stem} ({n}){ext}");
            File.Copy(file, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not share {file}: {e.Message}");
            return null;
        }
    }
}
