/*
 * Tests the desktop share service, which copies a picture into a folder under a dated name and
 * starts an opener program on the copy. Folder, clock and opener are passed in, so names are
 * predictable and no real viewer starts. The tests cover two shares in the same second, the
 * fallback to opening the folder when the opener fails, and input that cannot be shared. Results
 * are read from Copies, LastSaved, the log and the files on disk.
 */
namespace Dotweave.Tests.Media;

public sealed class DesktopShareServiceTests
{
    [Fact]
    public void Copies_under_a_dated_name_keeps_both_of_two_in_one_second_and_opens_the_copy()
    {
        using var dir = new TempDir();
        var picture = dir.File("Screenshoot.PNG");
        File.WriteAllBytes(picture, new byte[] { 1, 2, 3 });
        // Spaces and shell characters would split or change the path if it went through a shell.
        // The folder does not exist yet, so the service has to create it.
        var folder = Path.Combine(dir.Path, "Pictures with spaces; and $(symbols)");
        var log = new Log(null, console: false);
        // "true" stands in for the opener: it must be started with the copy as its one argument.
        var share = new DesktopShareService(log, () => folder, () => new DateTime(2026, 3, 14, 9, 5, 7), opener: "true");

        // The clock is fixed, so both shares ask for the same name and the second has to get the
        // (2) suffix rather than overwrite the first.
        Assert.True(share.Share(new ShareRequest().AddFile(picture)));
        Assert.True(share.Share(new ShareRequest().AddFile(picture)));

        Assert.Equal(new[]
        {
            Path.Combine(folder, "Dotweave 2026-03-14 09-05-07.png"),
            Path.Combine(folder, "Dotweave 2026-03-14 09-05-07 (2).png"),
        }, share.Copies);
        foreach (var copy in share.Copies) Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(copy));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Could not start", StringComparison.Ordinal));
    }

    [Fact]
    public void When_no_viewer_takes_the_picture_its_folder_is_opened_instead()
    {
        using var dir = new TempDir();
        var picture = dir.File("Screenshoot.PNG");
        File.WriteAllBytes(picture, new byte[] { 1 });
        var folder = Path.Combine(dir.Path, "Pictures");
        var calls = dir.File("opened.txt");
        // An opener that records each argument and, like xdg-open without a viewer, fails on a file.
        var opener = dir.File("opener.sh");
        // The script's exit code is that of its last command, the directory test: failure for the
        // copied picture, success for the folder.
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" >> '{calls}'\n[ -d \"$1\" ]\n");
        // Unix refuses to start a script without the execute bit, and the call is not supported on
        // Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = new Log(null, console: false);
        var share = new DesktopShareService(log, () => folder, () => new DateTime(2026, 3, 14, 9, 5, 7), opener: opener);

        Assert.True(share.Share(new ShareRequest().AddFile(picture)));
        Assert.Equal(share.Copies[0], share.LastSaved);

        // The fallback runs on a pool thread once the viewer has failed.
        RealTime.Poll(() => File.Exists(calls) && File.ReadAllLines(calls).Length >= 2, RealTime.WorkerAnswers);
        // The order matters: the copy is tried first and the folder only after that failed.
        Assert.Equal(new[] { share.Copies[0], folder }, File.ReadAllLines(calls));
    }

    [Theory]
    [InlineData("missing.PNG")]
    [InlineData("relative/Screenshoot.PNG")]
    public void Nothing_to_share_is_reported_as_a_failure(string file)
    {
        using var dir = new TempDir();
        var log = new Log(null, console: false);
        var share = new DesktopShareService(log, () => dir.Path, opener: "true");
        // The relative path is passed on unchanged, while the other is absolute but names a file
        // that was never created.
        var path = file.StartsWith("relative", StringComparison.Ordinal) ? file : dir.File(file);
        Assert.False(share.Share(new ShareRequest().AddFile(path)));
        Assert.Empty(share.Copies);
        // The share folder is the temporary directory itself, so a stray copy would show up here.
        Assert.Empty(Directory.GetFiles(dir.Path));
        Assert.Contains(log.Lines, l => l.Contains("Nothing to share", StringComparison.Ordinal));
    }
}
