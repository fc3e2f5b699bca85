using System.Diagnostics;
using System.Globalization;

namespace Dotweave.Tests.Window;

/// <summary>
/// Drives a game's real window from outside, as a player's mouse and keyboard would: xdotool for
/// the pointer and keys, the X server itself for what the screen shows. Positions are window
/// pixels, origin top-left. Nothing here waits a set time: a press is held until the game draws it
/// pressed, a drag moves on from a node once the screen shows the path on it, and every wait ends
/// at a bound from <see cref="RealTime"/>.
/// </summary>
public sealed class WindowDriver
{
    private readonly string _shots;
    private int _shotNumber;

    private WindowDriver(VirtualScreen screen, ulong window, int x, int y, int width, int height, string shots)
    {
        Screen = screen;
        Window = window;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        _shots = shots;
    }

    public VirtualScreen Screen { get; }
    public ulong Window { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Waits for a visible window of that title on <paramref name="screen"/>; fails when the game ends
    /// first. Screenshots go to <paramref name="shots"/>, numbered in the order they were taken.
    /// </summary>
    public static WindowDriver Find(VirtualScreen screen, string title, Process game, string shots)
    {
        Directory.CreateDirectory(shots);
        ulong id = 0;
        RealTime.Until(() =>
        {
            if (game.HasExited) throw new Xunit.Sdk.XunitException($"the game ended (code {game.ExitCode}) before its window appeared");
            var (code, output) = screen.Tool("xdotool", "search", "--onlyvisible", "--name", "^" + title + "$");
            var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return code == 0 && first != null && ulong.TryParse(first.Trim(), out id);
        }, RealTime.WindowAppears, $"a window named {title}");
        var (_, geometry) = screen.Tool("xdotool", "getwindowgeometry", "--shell", id.ToString(CultureInfo.InvariantCulture));
        var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1].Trim());
        int Value(string key) => int.Parse(values[key], CultureInfo.InvariantCulture);
        return new WindowDriver(screen, id, Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"), shots);
    }

    /// <summary>What the screen shows inside the window, rows from the top.</summary>
    public Texture2D Screenshot() => X11Capture.Read(Screen.Name, X, Y, Width, Height);

    /// <summary>Writes a picture into the screenshot folder under a numbered name saying <paramref name="what"/>, for a person to look at.</summary>
    public void Keep(Texture2D shot, string what)
    {
        var name = $"{++_shotNumber:000}-{string.Concat(what.Select(ch => char.IsLetterOrDigit(ch) ? ch : '-'))}.png";
        File.WriteAllBytes(Path.Combine(_shots, name), Png.Encode(shot));
    }

    /// <summary>
    /// Reads the screen until a picture satisfies <paramref name="condition"/> and returns it; fails
    /// after the bound. The last picture seen is kept either way.
    /// </summary>
    public Texture2D WaitFor(string what, Func<Texture2D, bool> condition, TimeSpan? bound = null, Func<bool>? gameAlive = null)
    {
        Texture2D? seen = null;
        try
        {
            RealTime.Until(() =>
            {
                if (gameAlive != null && !gameAlive()) throw new Xunit.Sdk.XunitException($"the game ended while waiting for {what}");
                seen = Screenshot();
                return condition(seen);
            }, bound ?? RealTime.ScreenChanges, what, () => $"screenshots in {_shots}");
        }
        finally
        {
            if (seen != null) Keep(seen, what);
        }
        return seen!;
    }

    /// <summary>
    /// A click on a button: press, hold until the game draws the button pressed (its tint or its
    /// shrink, seen around <paramref name="p"/>), release. A press and release inside one poll of
    /// the window would be seen as neither, and on a busy machine a poll can take a long while.
    /// </summary>
    public void Click(Vec2 p, string what)
    {
        var before = Screenshot();
        Xdo(new Chain().Move(this, p).Then("mousedown", "1"));
        WaitFor($"{what} drawn pressed", s => Pixels.MeanDifference(s, before, p, 14) > 0.02f);
        Xdo(new Chain().Then("mouseup", "1"));
    }

    /// <summary>Presses at <paramref name="p"/> and holds until <paramref name="until"/> holds, then lets go.</summary>
    public void PressAndHoldUntil(Vec2 p, Func<bool> until, string what, Func<string>? detail = null)
    {
        Xdo(new Chain().Move(this, p).Then("mousedown", "1"));
        RealTime.Until(until, RealTime.ScreenChanges, what, detail);
        Xdo(new Chain().Then("mouseup", "1"));
    }

    /// <summary>
    /// Presses on the first point, holds until the game draws something there as pressed (the head
    /// marker's pulse), then glides through the others at a finger's pace. Before going on from
    /// each point it waits until <paramref name="reached"/> holds for it (the path drawn up to it),
    /// so a slow frame can never see the finger skip a node or the press land off the dot; then it
    /// lets go.
    /// </summary>
    public void Drag(IReadOnlyList<Vec2> points, Func<Texture2D, int, bool> reached, string what, int stepsBetween = 10)
    {
        var before = Screenshot();
        int around = (int)MathF.Max(6, 0.35f * (points[1] - points[0]).Length);
        Xdo(new Chain().Move(this, points[0]).Then("mousedown", "1"));
        // Only the pressed head changes there, and a still screen reads back exactly alike, so a
        // faint change is enough: the pulse of its halo around a start dot drawn over it.
        WaitFor($"{what}: the press drawn on its first point", s => Pixels.MeanDifference(s, before, points[0], around) > 0.004f);
        for (int i = 1; i < points.Count; i++)
        {
            var chain = new Chain();
            for (int f = 1; f <= stepsBetween; f++) chain.Move(this, Vec2.Lerp(points[i - 1], points[i], f / (float)stepsBetween)).Sleep(0.01);
            Xdo(chain);
            int at = i;
            WaitFor($"{what}: point {at + 1} of {points.Count} reached", s => reached(s, at));
        }
        Xdo(new Chain().Then("mouseup", "1"));
    }

    /// <summary>
    /// A key pressed over the window (the pointer rests on it, so it has the focus). The window
    /// queues key presses, so even a press and release within one poll reaches the game.
    /// </summary>
    public void Key(string key) => Xdo(new Chain().Then("keydown", key, "keyup", key));

    /// <summary>Moves the pointer over the window without pressing, so the window has the keyboard's focus.</summary>
    public void Hover(Vec2 p) => Xdo(new Chain().Move(this, p));

    public void Close() => X11WindowClose.Send(Screen.Name, Window);

    private void Xdo(Chain chain)
    {
        var (code, output) = Screen.Tool("xdotool", chain.Arguments.ToArray());
        if (code != 0) throw new InvalidOperationException($"xdotool failed ({code}): {output}");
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

        // A finger's pace between the points of a glide; the waits that matter are the observed ones.
        public Chain Sleep(double seconds) => Then("sleep", seconds.ToString("0.###", CultureInfo.InvariantCulture));
    }
}
