/*
 * Starts the game as a child process on the shared display, asks it to end with a signal, then
 * judges the quit by its exit code, backup file and log. Output handlers run on other threads, so
 * an event tells the test thread when the game scene is up; the signal goes out only after that.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dotweave.Tests.Window;

/// <summary>The real game asked to end by the desktop (a signal) quits the way its close button does.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuitSignalTests
{
    private const int SigTerm = 15;

    [WindowFact]
    public void Sigterm_saves_through_the_quit_path_and_exits_cleanly()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.Program, "--data-dir", data, "--size", "400x720", "--verbose" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = VirtualScreen.SharedName;
        using var game = Process.Start(psi)!;
        var gameShown = new ManualResetEventSlim();
        // Data is null when the stream ends, hence the comparison with true.
        game.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Scene Game shown") == true) gameShown.Set(); };
        // Standard error is read only to drain it; a full pipe would block the game.
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(gameShown.Wait(RealTime.WindowAppears + RealTime.GameSceneShown), "the game scene never showed");
            // The first run wrote its record at start; only the quit save can have made the backup.
            Assert.False(File.Exists(Path.Combine(data, Dotweave.Flow.GameDataManager.BackupFileName)));

            // Zero means the signal was sent, not that the game has acted on it, so the exit is
            // awaited next.
            Assert.Equal(0, Kill(game.Id, SigTerm));

            Assert.True(game.WaitForExit(RealTime.ProcessEnds), "the game did not end after SIGTERM");
            // Death by an unhandled SIGTERM would give 143 (128 + 15).
            Assert.Equal(0, game.ExitCode);
            Assert.True(File.Exists(Path.Combine(data, Dotweave.Flow.GameDataManager.BackupFileName)), "no quit save");
            Assert.Contains("SIGTERM received: quitting", File.ReadAllText(Path.Combine(data, GameServices.LogFileName)));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
