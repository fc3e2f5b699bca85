/*
 * Checks the release archives with two tests that share the archive naming and the version read
 * from the game's assembly. The first loads each system's archive through Read, which turns zip
 * and tar.gz alike into one dictionary from entry name to entry, and gathers what it finds wrong
 * in a list that is asserted once at the end. The second unpacks the Linux archive and runs its
 * scripts and the game as processes. Its order matters: install, start from the menu entry, check
 * the saved game, uninstall, then look for leftovers.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection;
using Dotweave.Flow;
using Dotweave.Media;
using Dotweave.Scenes;

namespace Dotweave.Tests.EndToEnd;

/// <summary>
/// The archives players download: one per system, named with the game's version, each with the
/// game, its native raylib built for that system and processor, the fonts and the licences; the
/// Linux one installs like a desktop app, starts from its menu entry and uninstalls without a trace.
/// </summary>
[Trait("Category", "ReleaseBuild")]
public sealed class ReleaseArchiveTests
{
    /// <summary>
    /// The stem of the desktop entry, metainfo and icon file names, so it must match the names
    /// inside the Linux archive.
    /// </summary>
    private const string AppId = "org.dotweave.Dotweave";
    private static readonly int[] IconSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>
    /// Read from the game assembly the tests were built with, so archives packed from another
    /// version are reported as missing.
    /// </summary>
    private static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    /// <summary>
    /// With version 1.2.0, win-x64 gives dotweave-1.2.0-win-x64.zip and linux-x64 gives
    /// dotweave-1.2.0-linux-x64.tar.gz. The variable can't be null here, because the fact attribute
    /// skips the test when it is unset.
    /// </summary>
    private static string Archive(string runtime) =>
        Path.Combine(Environment.GetEnvironmentVariable(ReleaseArchiveFactAttribute.FolderVariable)!,
            $"dotweave-{Version}-{runtime}" + (runtime.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));

    /// <summary>What each archive must hold (beside the fonts, levels and licences all share) and how its native raylib starts.</summary>
    public static TheoryData<string, string, string, byte[]> Systems => new()
    {
        // runtime, the game's start file, the native library, the first bytes of that library's machine code header
        { "linux-x64", "Dotweave", "libraylib.so", [0x7F, (byte)'E', (byte)'L', (byte)'F', 2] },
        { "win-x64", "Dotweave.exe", "raylib.dll", [(byte)'M', (byte)'Z'] },
        { "osx-x64", "Dotweave", "libraylib.dylib", [0xCF, 0xFA, 0xED, 0xFE, 0x07, 0x00, 0x00, 0x01] },
        { "osx-arm64", "Dotweave", "libraylib.dylib", [0xCF, 0xFA, 0xED, 0xFE, 0x0C, 0x00, 0x00, 0x01] },
    };

    [ReleaseArchiveFact]
    public void Every_archive_holds_the_game_its_own_native_raylib_the_fonts_and_the_licences()
    {
        // The informational version may carry build metadata after a plus, which would end up in
        // the archive and folder names.
        Assert.DoesNotContain('+', Version);
        var problems = new List<string>();
        foreach (var row in Systems)
        {
            var (runtime, start, native, magic) = ((string)row[0], (string)row[1], (string)row[2], (byte[])row[3]);
            var path = Archive(runtime);
            // A missing archive ends the checks for this system only; the others are still read.
            if (!File.Exists(path)) { problems.Add($"{runtime}: no archive {Path.GetFileName(path)}"); continue; }
            var entries = Read(path);
            // Everything in an archive sits under one top folder, so each lookup by name needs
            // this prefix.
            var top = $"dotweave-{Version}-{runtime}/";
            void Need(string name, string why)
            {
                if (!entries.ContainsKey(top + name)) problems.Add($"{runtime}: no {name} ({why})");
            }
            Need(start, "the game");
            Need(native, "the native raylib");
            Need("fonts/Inter-Regular.otf", "the font");
            Need("fonts/Inter-SemiBold.otf", "the bold font");
            Need("fonts/LICENSE-Inter.txt", "the font's licence");
            Need("THIRD-PARTY-NOTICES.txt", "raylib's and the runtime's licences");
            Need("content/levels.json", "the levels");
            // Compares only as many bytes as the row gives. The two macOS rows differ first in the
            // fifth byte, 07 against 0C, so a library for the other processor is caught. A missing
            // library was already reported by Need.
            if (entries.TryGetValue(top + native, out var lib) && !lib.Head.AsSpan().StartsWith(magic))
                problems.Add($"{runtime}: {native} is not a library for this system and processor (starts {Convert.ToHexString(lib.Head[..8])})");
            // Windows is left out because Read gives zip entries mode 0, which would look like a
            // file that isn't executable.
            if (entries.TryGetValue(top + start, out var exe) && !runtime.StartsWith("win", StringComparison.Ordinal) && (exe.Mode & UnixFileMode.UserExecute) == 0)
                problems.Add($"{runtime}: {start} is not executable");
            foreach (var name in entries.Keys)
                if (name.EndsWith(".pdb", StringComparison.Ordinal) || name.EndsWith(".dbg", StringComparison.Ordinal))
                    problems.Add($"{runtime}: debugger symbols shipped ({name})");
            if (runtime == "linux-x64")
            {
                foreach (var f in new[] { "install.sh", "uninstall.sh", $"share/applications/{AppId}.desktop", $"share/metainfo/{AppId}.metainfo.xml" })
                    Need(f, "installing like a desktop app");
                foreach (var size in IconSizes)
                {
                    var icon = $"share/icons/hicolor/{size}x{size}/apps/{AppId}.png";
                    Need(icon, "the icon");
                    if (entries.TryGetValue(top + icon, out var png))
                    {
                        // Bytes is null for entries above 4 MiB, so this relies on the icons
                        // staying below that.
                        var picture = Png.Decode(png.Bytes!);
                        // The size is compared first, so pixels are compared only between pictures
                        // of equal dimensions.
                        if ((picture.width, picture.height) != (size, size)) problems.Add($"{icon} is {picture.width}x{picture.height}");
                        // The game's own painter made it: the same pixels, not a placeholder.
                        else if (!picture.Pixels.AsSpan().SequenceEqual(AppIcon.Paint(size).Pixels)) problems.Add($"{icon} is not the game's icon");
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [ReleaseArchiveFact(needsDisplay: true)]
    public void The_linux_archive_installs_starts_from_its_menu_entry_and_uninstalls_without_a_trace()
    {
        using var work = new TempDir();
        var unpacked = Path.Combine(work.Path, "unpacked");
        using (var gz = new GZipStream(File.OpenRead(Archive("linux-x64")), CompressionMode.Decompress))
        {
            // ExtractToDirectory needs the target folder to exist already.
            Directory.CreateDirectory(unpacked);
            // With overwriting off, an archive that holds the same file twice fails here.
            TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
        }
        var folder = Path.Combine(unpacked, $"dotweave-{Version}-linux-x64");
        var home = Path.Combine(work.Path, "home");
        // A prefix with a space and a dollar: the menu entry must quote its command as the format asks.
        var prefix = Path.Combine(home, "my apps $HOME");
        // Made before the installer runs, so the uninstaller must empty this folder but not remove
        // it: listing a missing folder at the end would throw.
        Directory.CreateDirectory(prefix);

        BareProcess.Run("/bin/sh", [Path.Combine(folder, "install.sh"), "--prefix", prefix], home, display: false);
        var entry = Path.Combine(prefix, "share", "applications", AppId + ".desktop");
        Assert.True(File.Exists(entry), "no desktop entry installed");
        foreach (var size in IconSizes)
            Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png")), $"no {size} px icon installed");
        Assert.True(File.Exists(Path.Combine(prefix, "share", "metainfo", AppId + ".metainfo.xml")), "no metainfo installed");

        // Started as the menu would start it: the entry's command, in a bare environment, no data
        // folder given, so the game also shows it finds its XDG data folder in HOME.
        if (File.Exists("/usr/bin/desktop-file-validate")) BareProcess.Run("/usr/bin/desktop-file-validate", [entry], home, display: false);
        // The first word is the program and the rest are its arguments, which are passed on below
        // ahead of the test's own options.
        var command = DesktopEntry.Command(File.ReadAllLines(entry));
        // Holds only if the space and the dollar in the prefix came through the entry's quoting
        // unchanged.
        Assert.StartsWith(prefix, command[0]);
        Assert.Equal(Version, BareProcess.Run(command[0], ["--version"], home, display: false).Trim());
        var shot = Path.Combine(work.Path, "menu.png");
        BareProcess.Run(command[0], [.. command[1..], "--screenshot", shot, "--after", "4"], home);
        var picture = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (picture.width, picture.height));
        // Pixels are four bytes each and the reference colour runs from 0 to 1, hence the step of
        // 4 and the factor 255. A pixel counts when red, green and blue are each less than 20
        // away. The 10,000 needed is about 2% of the 518,400 in a 540x960 picture.
        int yellow = 0;
        var y = ScreenColors.Yellow;
        for (int i = 0; i < picture.Pixels.Length; i += 4)
            if (Math.Abs(picture.Pixels[i] - y.r * 255) < 20 && Math.Abs(picture.Pixels[i + 1] - y.g * 255) < 20 && Math.Abs(picture.Pixels[i + 2] - y.b * 255) < 20) yellow++;
        Assert.True(yellow > 10_000, $"the installed game drew only {yellow} pixels of the buttons' yellow");
        var saved = Path.Combine(home, ".local", "share", "dotweave", GameDataManager.FileName);
        Assert.True(File.Exists(saved), $"no saved game in the XDG data folder ({saved})");

        // Runs the copy under the prefix, not the unpacked one, which also proves that the
        // installer put it there.
        BareProcess.Run(Path.Combine(prefix, "lib", "dotweave", "uninstall.sh"), ["--prefix", prefix], home, display: false);
        // The listing includes folders, so even an empty one left behind fails the test. The saved
        // game lies in home but outside the prefix, so it isn't counted.
        var left = Directory.EnumerateFileSystemEntries(prefix, "*", SearchOption.AllDirectories).ToList();
        Assert.True(left.Count == 0, "left behind after uninstalling:\n" + string.Join("\n", left));
        Assert.True(File.Exists(saved), "uninstalling removed the player's saved game");
    }

    /// <summary>
    /// Head is shorter than 16 bytes for a smaller file, Bytes is null for a file above 4 MiB, and
    /// Mode is 0 for zip entries.
    /// </summary>
    private sealed record Entry(byte[] Head, byte[]? Bytes, UnixFileMode Mode);

    /// <summary>Every file of a .zip or .tar.gz: its first bytes, the whole of it when small, and its mode.</summary>
    private static Dictionary<string, Entry> Read(string path)
    {
        var entries = new Dictionary<string, Entry>();
        // Copies the whole stream before cutting it down, so the size limit (4 << 20, or 4,194,304
        // bytes) only bounds what stays in the dictionary.
        static Entry Of(Stream s, long length, UnixFileMode mode)
        {
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            var all = ms.ToArray();
            return new Entry(all.Length >= 16 ? all[..16] : all, length <= 4 << 20 ? all : null, mode);
        }
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            // Names ending in a slash are folders and are skipped.
            foreach (var e in zip.Entries)
                if (!e.FullName.EndsWith('/'))
                    using (var s = e.Open()) entries[e.FullName] = Of(s, e.Length, 0);
            return entries;
        }
        using var gz = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        // The tar is read forward through the decompressor, so each entry's data is copied before
        // the next is asked for. Empty files have no data stream and so don't appear in the
        // result. A leading "./" is cut, so that "./a/b" and "a/b" give the same key.
        while (tar.GetNextEntry() is { } e)
            if (e.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile && e.DataStream != null)
                entries[e.Name.StartsWith("./", StringComparison.Ordinal) ? e.Name[2..] : e.Name] = Of(e.DataStream, e.Length, e.Mode);
        return entries;
    }
}
