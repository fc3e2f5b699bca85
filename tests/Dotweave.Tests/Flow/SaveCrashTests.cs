using System.Diagnostics;
using Dotweave.Flow;

namespace Dotweave.Tests.Flow;

/// <summary>
/// Kills a process that saves the game in a tight loop, hundreds of times, and checks after each
/// kill that both the saved game and its backup hold exactly the last completed save or the one
/// in flight, never a torn or empty file.
/// </summary>
public sealed class SaveCrashTests
{
    private const int Workers = 4;
    private const int KillsPerWorker = 75;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_last_or_the_next_record()
    {
        var failures = new List<string>();
        var kills = new int[Workers];
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, w =>
        {
            using var dir = new TempDir();
            var random = new Random(1000 + w);
            try
            {
                int known = 1; // the first run's stock
                for (int k = 0; k < KillsPerWorker; k++)
                {
                    known = KillOnce(dir.Path, known, random.Next(0, 60));
                    kills[w]++;
                }
                Assert.Empty(Directory.GetFiles(dir.Path, GameDataManager.DamagedFilePrefix + "*"));
            }
            catch (Exception e)
            {
                lock (failures) failures.Add($"worker {w} after {kills[w]} kills: {e.Message}");
            }
        });
        Assert.Empty(failures);
        Assert.Equal(Workers * KillsPerWorker, kills.Sum());
    }

    /// <returns>The stock the saved game holds after the kill.</returns>
    private static int KillOnce(string dataDir, int expectedAtStart, int killAfterMs)
    {
        var lines = new List<string>();
        using var ready = new ManualResetEventSlim();
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Dotweave.SaveCrashChild.dll"));
        psi.ArgumentList.Add(dataDir);
        using var child = new Process { StartInfo = psi };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("ready", StringComparison.Ordinal)) ready.Set();
        };
        child.Start();
        child.BeginOutputReadLine();
        if (!ready.Wait(RealTime.WorkerAnswers))
        {
            child.Kill();
            throw new Xunit.Sdk.XunitException("child never got ready: " + child.StandardError.ReadToEnd());
        }
        // Not a wait for anything: the moment of the kill, somewhere in the saves that follow.
        Thread.Sleep(killAfterMs);
        child.Kill();
        child.WaitForExit();

        string[] seen;
        lock (lines) seen = lines.ToArray();
        // The start after the previous kill found exactly what that kill left.
        Assert.Equal($"ready {expectedAtStart}", seen[0]);
        Assert.DoesNotContain("save failed", seen);
        int last = seen.Skip(1).Select(int.Parse).DefaultIfEmpty(expectedAtStart).Last();

        int main = StockIn(Path.Combine(dataDir, GameDataManager.FileName));
        Assert.True(main == last || main == last + 1, $"file holds {main}, last completed save was {last}");
        var backup = Path.Combine(dataDir, GameDataManager.BackupFileName);
        if (File.Exists(backup))
        {
            int b = StockIn(backup);
            Assert.True(b == main || b == main - 1, $"backup holds {b}, file holds {main}");
        }
        return main;
    }

    /// <summary>Reads a saved game and checks it byte for byte against what the child writes for its stock.</summary>
    private static int StockIn(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(GameDataJson.TryParse(bytes, out var data, out var problem), $"{Path.GetFileName(path)}: {problem}");
        if (data.hints > 1) Assert.Equal(GameDataJson.SerializeToString(Expected(data.hints)), System.Text.Encoding.UTF8.GetString(bytes));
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
