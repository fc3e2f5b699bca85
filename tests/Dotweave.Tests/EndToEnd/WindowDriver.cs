using System.Diagnostics;
using System.Globalization;

namespace Dotweave.Tests.EndToEnd;

/// <summary>
/// Drives the game's real window from outside, as a player's mouse and keyboard would: xdotool
/// for the pointer and keys, ImageMagick's import for what the screen shows. Positions are window
/// pixels, origin top-left.
/// </summary>
public sealed class WindowDriver
{
    private WindowDriver(string display, ulong window, int x, int y, int width, int height)
    {
        Display = display;
        Window = window;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public string Display { get; }
    public ulong Window { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }


    /// <summary>Waits for a window of that title to appear and be mapped.</summary>
    public static WindowDriver Find(string display, string title, TimeSpan timeout, Func<bool> gameAlive)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (!gameAlive()) throw new InvalidOperationException("the game ended before its window appeared");
            var (code, output) = Run(display, "xdotool", "search", "--onlyvisible", "--name", "^" + title + "$");
            var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && first != null && ulong.TryParse(first.Trim(), out var id))
            {
                var (_, geometry) = Run(display, "xdotool", "getwindowgeometry", "--shell", id.ToString(CultureInfo.InvariantCulture));
                var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                    .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1].Trim());
                return new WindowDriver(display, id, int.Parse(values["X"], CultureInfo.InvariantCulture), int.Parse(values["Y"], CultureInfo.InvariantCulture),
                    int.Parse(values["WIDTH"], CultureInfo.InvariantCulture), int.Parse(values["HEIGHT"], CultureInfo.InvariantCulture));
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window named {title} within {timeout.TotalSeconds} s");
    }

    /// <summary>Press and release at one point, as a click.</summary>
    public void Click(Vec2 p)
    {
        Xdo(new Chain().Move(this, p).Then("mousedown", "1").Sleep(0.08).Then("mouseup", "1"));
    }

    /// <summary>
    /// Presses on the first point and glides through the others at a finger's pace (several frames
    /// per step, a short rest on each node), then lets go: one xdotool run for the whole drag.
    /// </summary>
    public void Drag(IReadOnlyList<Vec2> points, int framesPerStep = 10, double restSeconds = 0.2)
    {
        var chain = new Chain().Move(this, points[0]).Then("mousedown", "1").Sleep(0.1);
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            for (int f = 1; f <= framesPerStep; f++) chain.Move(this, Vec2.Lerp(a, b, f / (float)framesPerStep)).Sleep(0.025);
            chain.Sleep(restSeconds);
        }
        chain.Then("mouseup", "1");
        Xdo(chain);
    }

    /// <summary>
    /// A key pressed over the window (the pointer rests on it, so it has the focus), held for a
    /// tenth of a second like a finger does: a press and release within one poll of the window
    /// would never be seen as a press.
    /// </summary>
    public void Key(string key) => Xdo(new Chain().Then("keydown", key).Sleep(0.1).Then("keyup", key));

    public void Close() => X11WindowClose.Send(Display, Window);

    /// <summary>What the screen shows inside the window, rows from the top.</summary>
    public Texture2D Screenshot(string savePath)
    {
        var (code, output) = Run(Display, "import", "-window", "root", "-crop", $"{Width}x{Height}+{X}+{Y}", "+repage", "png:" + savePath);
        if (code != 0) throw new InvalidOperationException($"import failed: {output}");
        return Png.Decode(File.ReadAllBytes(savePath));
    }

    private void Xdo(Chain chain)
    {
        var (code, output) = Run(Display, "xdotool", chain.Arguments.ToArray());
        if (code != 0) throw new InvalidOperationException($"xdotool failed ({code}): {output}");
    }

    private static (int code, string output) Run(string display, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            throw new TimeoutException($"{program} did not finish");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Commands for one xdotool run.</summary>
    private sealed class Chain
    {
        public List<string> Arguments { get; } = new();

        public Chain Then(params string[] words)
        {
            Arguments.AddRange(words);
            return this;
        }

        public Chain Move(WindowDriver w, Vec2 p) => Then("mousemove", "--window", w.Window.ToString(CultureInfo.InvariantCulture),
            ((int)MathF.Round(p.x)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(p.y)).ToString(CultureInfo.InvariantCulture));

        public Chain Sleep(double seconds) => Then("sleep", seconds.ToString("0.###", CultureInfo.InvariantCulture));
    }
}
