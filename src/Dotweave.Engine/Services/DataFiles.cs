namespace Dotweave.Engine.Services;

/// <summary>
/// Checks made before one of the game's own files is opened. The folder a file sits in is the
/// folder it must stay in: a symbolic link is followed only to a regular file inside that
/// folder, so nothing the game reads or writes can be steered to a file it does not own, and
/// nothing is opened that would block (a pipe) or never end (a device).
/// </summary>
public static class DataFiles
{
    /// <summary>
    /// Why the entry at <paramref name="path"/> must not be opened as a file of its folder, or
    /// null when it is a regular file, a link to a regular file in the same folder, or missing.
    /// </summary>
    public static string? WhyNotAFile(string path)
    {
        var full = Path.GetFullPath(path);
        var kind = FileKinds.Of(full);
        switch (kind)
        {
            case FileKind.Missing or FileKind.Regular:
                return null;
            case FileKind.SymbolicLink:
                FileSystemInfo? target;
                try
                {
                    target = File.ResolveLinkTarget(full, returnFinalTarget: true);
                }
                catch (Exception e) when (DataFolder.IsStorageFailure(e))
                {
                    return $"it is a symbolic link that cannot be followed ({e.Message})";
                }
                if (target == null) return null;
                var folder = Path.GetDirectoryName(full)!;
                var to = Path.GetFullPath(target.FullName);
                if (!to.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    return $"it is a symbolic link leading out of the data folder (to {to})";
                var targetKind = FileKinds.Of(to);
                return targetKind is FileKind.Regular or FileKind.Missing ? null : $"it is a symbolic link to {FileKinds.Describe(targetKind)}";
            default:
                return $"it is {FileKinds.Describe(kind)}, not a file";
        }
    }

    /// <summary>
    /// Why a file the player named (a screenshot, say) must not be written at <paramref name="path"/>,
    /// or null when nothing is there or a regular file is, which the write then replaces. A link
    /// is refused too: replacing it would not write where it points, and writing through it
    /// could reach anything.
    /// </summary>
    public static string? WhyNotReplaceable(string path)
    {
        var kind = FileKinds.Of(Path.GetFullPath(path));
        return kind is FileKind.Missing or FileKind.Regular ? null : $"it is {FileKinds.Describe(kind)}, not a file";
    }

    /// <summary>True when nothing is there, or only a link to nothing.</summary>
    public static bool IsMissing(string path)
    {
        var kind = FileKinds.Of(path);
        return kind == FileKind.Missing || (kind == FileKind.SymbolicLink && !File.Exists(path) && !Directory.Exists(path));
    }

    /// <summary>
    /// Reads a file of the folder whole, or returns null when it is missing. An entry that
    /// <see cref="WhyNotAFile"/> refuses, or one larger than <paramref name="maxBytes"/>, fails
    /// with an <see cref="IOException"/> saying so before anything is opened or allocated.
    /// </summary>
    public static byte[]? ReadAll(string path, long maxBytes)
    {
        if (IsMissing(path)) return null;
        if (WhyNotAFile(path) is string problem) throw new IOException(problem);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > maxBytes) throw new IOException($"it is {stream.Length} bytes long, more than the {maxBytes} it may be");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The text of <see cref="ReadAll"/> as UTF-8 (a byte-order mark is dropped), or null when missing.</summary>
    public static string? ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAll(path, maxBytes);
        if (bytes == null) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }
}
