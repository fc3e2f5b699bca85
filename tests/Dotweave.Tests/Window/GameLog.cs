using System.Diagnostics;

namespace Dotweave.Tests.Window;

/// <summary>
/// The log file of a game running in its own process, read as it grows: the lines it writes when a
/// scene is shown, a screen takes presses, a level is built or a picture saved are the states a
/// test of the real window waits for.
/// </summary>
public sealed class GameLog
{
    private readonly Process _game;

    public GameLog(string dataDir, Process game)
    {
        Path = System.IO.Path.Combine(dataDir, GameServices.LogFileName);
        _game = game;
    }

    public string Path { get; }

    public string[] Lines()
    {
        try
        {
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (FileNotFoundException) { return Array.Empty<string>(); }
        catch (DirectoryNotFoundException) { return Array.Empty<string>(); }
    }

    /// <summary>How many lines so far contain <paramref name="text"/>.</summary>
    public int Count(string text) => Lines().Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Waits until the log holds more than <paramref name="seenBefore"/> lines containing
    /// <paramref name="text"/>; fails when the game ends first or the bound passes.
    /// </summary>
    public void WaitFor(string text, int seenBefore = 0, TimeSpan? bound = null)
    {
        RealTime.Until(() =>
        {
            if (Count(text) > seenBefore) return true;
            if (_game.HasExited) throw new Xunit.Sdk.XunitException($"the game ended (code {_game.ExitCode}) while waiting for \"{text}\" in its log:\n" + Tail());
            return false;
        }, bound ?? RealTime.ScreenChanges, $"\"{text}\" in the game's log", Tail);
    }

    public string Tail() => string.Join("\n", Lines().TakeLast(30));
}
