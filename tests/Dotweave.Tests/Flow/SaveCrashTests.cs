using System.Diagnostics;
using System.Runtime.InteropServices;
using Dotweave.Flow;

namespace Dotweave.Tests.Flow;

/// <summary>
/// Stops a game from outside hundreds of times: killed in the middle of saving, killed while it
/// starts from its backup, told to quit by a signal. After each, the saved game and its backup
/// hold exactly the last completed save or the one in flight, never a torn or empty file, and
/// nothing earned is lost.
/// </summary>
public sealed class SaveCrashTests
{
    private const int Workers = 4;
    private const int KillsPerWorker = 75;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_last_or_the_next_record()
    {
        var kills = RunWorkers(KillsPerWorker, (dir, random) =>
        {
            int known = 1; // the first run's stock
            for (int k = 0; k < KillsPerWorker; k++) known = KillOnce(dir, known, random.Next(0, 60));
            Assert.Empty(Directory.GetFiles(dir, GameDataManager.DamagedFilePrefix + "*"));
        });
        Assert.Equal(Workers * KillsPerWorker, kills);
    }

    /// <summary>
    /// Each run starts with the main file gone and the backup holding the progress, and is killed
    /// at any moment of its start (loading the backup, writing it back as the main file) or of
    /// the saves after it. The next start always finds at least what the backup held.
    /// </summary>
    [Fact]
    public void A_start_from_the_backup_killed_at_any_moment_loses_no_progress()
    {
        const int runsPerWorker = 25;
        var kills = RunWorkers(runsPerWorker, (dir, random) =>
        {
            var backup = Path.Combine(dir, GameDataManager.BackupFileName);
            File.WriteAllText(backup, GameDataJson.SerializeToString(Expected(5)));
            for (int k = 0; k < runsPerWorker; k++)
            {
                File.Delete(Path.Combine(dir, GameDataManager.FileName));
                KillOnce(dir, StockIn(backup), random.Next(0, 40));
            }
        });
        Assert.Equal(Workers * runsPerWorker, kills);
    }

    /// <summary>
    /// The desktop's "please quit" (SIGTERM at log-out, SIGINT from a terminal, SIGHUP when it
    /// closes) at any moment of play: the game saves what the player earned and ends cleanly.
    /// </summary>
    [Fact]
    public void A_quit_signal_at_any_moment_saves_everything_earned()
    {
        const int runsPerWorker = 25;
        int[] signals = { SigTerm, SigTerm, SigInt, SigHup };
        var runs = RunWorkers(runsPerWorker, (dir, random) =>
        {
            for (int k = 0; k < runsPerWorker; k++)
            {
                int signal = signals[k % signals.Length];
                var (seen, exitCode) = RunChild(dir, "claim", child =>
                {
                    Thread.Sleep(random.Next(0, 80));
                    Assert.Equal(0, Kill(child.Id, signal));
                });
                int earned = seen.Skip(1).Select(int.Parse).DefaultIfEmpty(int.Parse(seen[0]["ready ".Length..])).Last();
                Assert.True(exitCode == 0, $"signal {signal}: exit code {exitCode}");
                int saved = StockIn(Path.Combine(dir, GameDataManager.FileName), exact: false);
                Assert.True(saved == earned || saved == earned + 1, $"signal {signal}: earned {earned}, saved {saved}");
            }
        });
        Assert.Equal(Workers * runsPerWorker, runs);
    }

    /// <returns>The runs done, over all workers.</returns>
    private static int RunWorkers(int runsPerWorker, Action<string, Random> work)
    {
        var failures = new List<string>();
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, w =>
        {
            using var dir = new TempDir();
            try
            {
                work(dir.Path, new Random(1000 + w));
            }
            catch (Exception e)
            {
                lock (failures) failures.Add($"worker {w}: {e.Message}");
            }
        });
        Assert.Empty(failures);
        return Workers * runsPerWorker;
    }

    /// <returns>The stock the saved game holds after the kill.</returns>
    private static int KillOnce(string dataDir, int expectedAtStart, int killAfterMs)
    {
        var (seen, _) = RunChild(dataDir, "save", child =>
        {
            Thread.Sleep(killAfterMs);
            child.Kill();
        });
        // The start after the previous kill found exactly what that kill left.
        Assert.Equal($"ready {expectedAtStart}", seen[0]);
        Assert.DoesNotContain("save failed", seen);
        int last = seen.Skip(1).Select(int.Parse).DefaultIfEmpty(expectedAtStart).Last();

        var mainPath = Path.Combine(dataDir, GameDataManager.FileName);
        var backup = Path.Combine(dataDir, GameDataManager.BackupFileName);
        if (!File.Exists(mainPath))
        {
            // Killed while the backup was being written back as the main file: the backup is whole.
            Assert.Equal(expectedAtStart, last);
            Assert.Equal(expectedAtStart, StockIn(backup));
            return expectedAtStart;
        }
        int main = StockIn(mainPath);
        Assert.True(main == last || main == last + 1, $"file holds {main}, last completed save was {last}");
        if (File.Exists(backup))
        {
            int b = StockIn(backup);
            Assert.True(b == main || b == main - 1, $"backup holds {b}, file holds {main}");
        }
        return main;
    }

    /// <summary>Starts the child in a mode, waits until it has loaded, lets <paramref name="stop"/> end it.</summary>
    /// <returns>Every line the child printed, and its exit code.</returns>
    private static (string[] Lines, int ExitCode) RunChild(string dataDir, string mode, Action<Process> stop)
    {
        var lines = new List<string>();
        using var ready = new ManualResetEventSlim();
        // A suite started in the background of a script or under nohup passes its children the
        // quit signals as ignored, and a game rightly keeps an ignored signal ignored. The child
        // starts as a player's game would, with the quit signals at their defaults (env execs, so
        // the child keeps env's process id).
        var psi = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        psi.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Dotweave.SaveCrashChild.dll"));
        psi.ArgumentList.Add(dataDir);
        psi.ArgumentList.Add(mode);
        using var child = new Process { StartInfo = psi };
        child.Start();
        // The claiming child prints a line a frame as fast as it can: its output is drained on
        // threads of our own, because when the thread pool is busy with other tests a pool-driven
        // reader falls behind, the child blocks on a full pipe and never sees its quit signal.
        var errors = new System.Text.StringBuilder();
        var reader = Drain(child.StandardOutput, line =>
        {
            lock (lines) lines.Add(line);
            if (line.StartsWith("ready", StringComparison.Ordinal)) ready.Set();
        });
        var errorReader = Drain(child.StandardError, line =>
        {
            lock (errors) errors.AppendLine(line);
        });
        string? failure = null;
        try
        {
            if (!ready.Wait(RealTime.WorkerAnswers))
            {
                failure = "child never got ready";
            }
            else
            {
                stop(child);
                if (!child.WaitForExit(RealTime.WorkerAnswers)) failure = "child did not end after it was told to";
            }
        }
        finally
        {
            // However the run went, the child ends and both streams are read to their end before
            // the process object and its streams go away under the readers.
            if (!child.HasExited) child.Kill();
            child.WaitForExit();
            reader.Join();
            errorReader.Join();
        }
        if (failure != null)
        {
            lock (errors) throw new Xunit.Sdk.XunitException(errors.Length == 0 ? failure : $"{failure}: {errors}");
        }
        lock (lines) return (lines.ToArray(), child.ExitCode);
    }

    /// <summary>Reads a child's stream to its end on a thread of its own, a line at a time.</summary>
    private static Thread Drain(StreamReader stream, Action<string> onLine)
    {
        var thread = new Thread(() =>
        {
            while (stream.ReadLine() is { } line) onLine(line);
        })
        {
            IsBackground = true,
        };
        thread.Start();
        return thread;
    }

    private const int SigHup = 1;
    private const int SigInt = 2;
    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>Reads a saved game and, when <paramref name="exact"/>, checks it byte for byte against what the saving child writes for its stock.</summary>
    private static int StockIn(string path, bool exact = true)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(GameDataJson.TryParse(bytes, out var data, out var problem), $"{Path.GetFileName(path)}: {problem}");
        if (exact && data.hints > 1) Assert.Equal(GameDataJson.SerializeToString(Expected(data.hints)), System.Text.Encoding.UTF8.GetString(bytes));
        return data.hints;
    }

    private static GameData Expected(int i) => new()
    {
        hints = i,
        skips = -i % 1000 + 1000,
        levelDatas = Enumerable.Range(0, 1 + i * 37 % 300).Select(j => (LevelStaged)((i + j) % 3)).ToList(),
        haveMusic = true,
        haveSFX = true,
    };
}
