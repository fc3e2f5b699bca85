using System.Diagnostics;
using System.Text.Json;
using Dotweave.Board;
using Dotweave.Flow;
using Dotweave.Scenes;
using Xunit.Abstractions;

namespace Dotweave.Tests.EndToEnd;

/// <summary>
/// The built game in its real window under the virtual screen, played from outside with the mouse
/// and keys as a player would: through the loading scene to the home panel, past the daily popup,
/// Play, the first three levels dragged along their solutions with next level between them, the
/// level select, the settings popup, the back key, and the window's close button. Every step is
/// checked on a screenshot, and the saved game afterwards.
/// </summary>
[Collection(SceneCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class RealWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private const int LevelsToPlay = 3;

    private readonly ITestOutputHelper _output;
    private readonly TempDir _data = new();
    private readonly Window.VirtualScreen _display = Window.VirtualScreen.Start();
    private readonly string _shots;
    private Process? _game;
    private int _shotNumber;
    private bool _passed;

    public RealWindowTests(ITestOutputHelper output)
    {
        _output = output;
        _shots = Environment.GetEnvironmentVariable("DOTWEAVE_E2E_SHOTS") is { Length: > 0 } keep
            ? keep
            : Path.Combine(Path.GetTempPath(), "dotweave-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_shots);
    }

    [Window.WindowFact(Window.WindowTools.Xdotool | Window.WindowTools.Import)]
    public void A_player_plays_three_levels_visits_the_screens_and_closes_the_window()
    {
        var map = ScreenMap.Read(Width, Height, LevelsToPlay);
        _game = StartGame();
        var window = WindowDriver.Find(_display.Name, "Dotweave", TimeSpan.FromSeconds(30), () => !_game.HasExited);
        Assert.Equal((Width, Height), (window.Width, window.Height));
        // The pointer rests over the window from the start, so the keys go to it.
        window.Click(new Vec2(Width / 2f, 20));

        // Loading scene, then the home panel with its yellow Play button, on a first run under the
        // daily popup with its yellow Claim button.
        var playPill = map.ButtonAt("home/PlayBt", 0.12f, 0.5f);
        if (map.DailyPopupAtStart)
        {
            var claim = map.ButtonAt("daily/ClaimBt", 0.12f, 0.5f);
            WaitFor(window, "the daily popup after loading", s => Near(s, claim, ScreenColors.Yellow, 30), 20);
            Thread.Sleep(800);
            window.Click(map.Button("daily/CloseBt"));
        }
        WaitFor(window, "the home panel", s => Near(s, playPill, ScreenColors.Yellow, 30), 20);
        Thread.Sleep(500);
        var home = Shot(window, "home");

        window.Click(map.Button("home/PlayBt"));
        for (int i = 0; i < LevelsToPlay; i++)
        {
            var level = map.Levels[i];
            WaitFor(window, $"level {i + 1}'s start dots", s => StartDotsShown(s, map, i), 10);
            foreach (var path in level.map!.hint.hintColors) DragPath(window, map, i, path);
            WaitFor(window, $"level {i + 1} filled along its solution", s => SolutionShown(s, map, i), 10);
            // The next-level button rises at completion; its top half stays clear of the banner.
            var next = map.ButtonAt("play/NextLevelBt", 0.5f, 0.2f);
            WaitFor(window, $"the next-level button after level {i + 1}", s => Near(s, next, ScreenColors.Yellow, 40), 5);
            if (i < LevelsToPlay - 1) window.Click(next);
        }

        // Back from the board to the level select: the three finished levels and the open fourth.
        window.Click(map.Button("play/BackBt"));
        // The level select: the three finished levels look alike, the open fourth and the locked fifth each differ.
        WaitFor(window, "the level select", s =>
        {
            var b = Enumerable.Range(1, 5).Select(k => Sample(s, map.ButtonAt($"levels/LevelBt#{k}", 0.5f, 0.75f))).ToArray();
            return Same(b[0], b[1]) && Same(b[1], b[2]) && !Same(b[2], b[3]) && !Same(b[3], b[4]) && !Same(b[2], b[4]);
        }, 10);
        Shot(window, "level-select");

        window.Click(map.Button("levels/BackBt"));
        WaitFor(window, "the home panel again", s => Near(s, playPill, ScreenColors.Yellow, 30), 10);
        Thread.Sleep(800);
        var homeAgain = Shot(window, "home-again");

        // The settings popup darkens the home panel behind its veil; the back key takes it away.
        window.Click(map.Button("home/SettingBt"));
        var behind = map.Button("home/AchievementBt");
        var rate = map.ButtonAt("setting/RateBt", 0.9f, 0.5f);
        WaitFor(window, "the settings popup over a veil", s =>
        {
            var pill = Sample(s, rate);
            return pill.b > 0.8f && pill.r < 0.5f && Brightness(s, behind) < Brightness(homeAgain, behind) * 0.75f;
        }, 10);
        Thread.Sleep(800);
        Shot(window, "settings");
        window.Key("Escape");
        WaitFor(window, "the home panel after the back key", s => Near(s, playPill, ScreenColors.Yellow, 30) && !Differs(s, homeAgain, 0.02f), 10);

        window.Close();
        Assert.True(_game.WaitForExit(15_000), "the game did not quit after the close button");
        Assert.Equal(0, _game.ExitCode);

        var saved = JsonDocument.Parse(File.ReadAllBytes(_data.File(GameDataManager.FileName))).RootElement;
        var progress = saved.GetProperty("levelDatas").EnumerateArray().Select(e => e.GetInt32()).Take(LevelsToPlay + 2).ToArray();
        Assert.Equal(new[] { 2, 2, 2, 1, 0 }, progress);
        var log = File.ReadAllText(_data.File(GameServices.LogFileName));
        Assert.DoesNotContain(" failed: ", log);
        Assert.Contains("First frame drawn", log);
        _passed = true;
    }

    private Process StartGame()
    {
        // The game as built, with the README's options and a fresh data folder.
        var exe = Path.Combine(AppContext.BaseDirectory, "Dotweave");
        var psi = File.Exists(exe) ? new ProcessStartInfo(exe) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Dotweave.dll") } };
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(_data.Path);
        psi.UseShellExecute = false;
        psi.Environment["DISPLAY"] = _display.Name;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The house ad page's close button: top right, 50 by 60 reference units in from the corner, 120 across.</summary>
    private static readonly Vec2 AdClose = new(Width - (50 + 60) * Width / 1080f, (60 + 60) * Height / 1920f);

    private static bool AdCloseShown(Texture2D s) => Brightness(s, AdClose) > 0.85f;

    private static bool StartDotsShown(Texture2D s, ScreenMap map, int levelIndex)
    {
        var level = map.Levels[levelIndex];
        var m = level.map!;
        for (int x = 0; x < m.size.x; x++)
            for (int y = 0; y < m.size.y; y++)
            {
                var dot = m.GetMapDot(new Int2(x, y));
                if (dot == null) continue;
                var p = map.Node(level, new Int2(x, y));
                if (dot.dotMode == DotMode.Start && !Near(s, p, map.PathColors[(levelIndex, dot.colorIndexs[0])], 40)) return false;
                // An empty node shows the dark board through its ring.
                if (dot.dotMode == DotMode.Single && Brightness(s, p) > 0.35f) return false;
            }
        return true;
    }

    /// <summary>
    /// Drags one colour along its solution. On a busy machine the head may lag behind the finger
    /// and the release land early; like a player, look, and if the path is not all there, press
    /// its start dot (which cuts it back) and drag it again.
    /// </summary>
    private void DragPath(WindowDriver window, ScreenMap map, int levelIndex, HintColor path)
    {
        var level = map.Levels[levelIndex];
        var points = path.dots.Select(id => map.Node(level, id)).ToList();
        var color = map.PathColors[(levelIndex, path.colorIndex)];
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            window.Drag(points);
            Thread.Sleep(300);
            var shot = Shot(window, $"level {levelIndex + 1} colour {path.colorIndex} try {attempt}");
            if (points.All(p => Near(shot, p, color, 45)) || SolutionShown(shot, map, levelIndex)) return;
            _output.WriteLine($"level {levelIndex + 1}, colour {path.colorIndex}: the path did not follow the drag (try {attempt})");
            window.Click(points[0]);
            Thread.Sleep(300);
        }
    }

    private static bool SolutionShown(Texture2D s, ScreenMap map, int levelIndex)
    {
        var level = map.Levels[levelIndex];
        foreach (var path in level.map!.hint.hintColors)
            foreach (var id in path.dots)
                if (!Near(s, map.Node(level, id), map.PathColors[(levelIndex, path.colorIndex)], 45)) return false;
        return true;
    }

    private void WaitFor(WindowDriver window, string what, Func<Texture2D, bool> condition, double seconds)
    {
        var sw = Stopwatch.StartNew();
        Texture2D shot;
        do
        {
            if (_game!.HasExited) throw new Xunit.Sdk.XunitException($"the game ended (code {_game.ExitCode}) while waiting for {what}");
            shot = Shot(window, what);
            if (condition(shot)) return;
            // An interstitial may come before a screen switch; a player waits for its close button and presses it.
            if (AdCloseShown(shot))
            {
                window.Click(AdClose);
                Thread.Sleep(400);
                continue;
            }
            Thread.Sleep(150);
        } while (sw.Elapsed.TotalSeconds < seconds);
        throw new Xunit.Sdk.XunitException($"{what} did not show within {seconds} s; screenshots in {_shots}");
    }

    private Texture2D Shot(WindowDriver window, string what)
    {
        var name = $"{++_shotNumber:000}-{string.Concat(what.Select(ch => char.IsLetterOrDigit(ch) ? ch : '-'))}.png";
        return window.Screenshot(Path.Combine(_shots, name));
    }

    /// <summary>The mean colour of a 5x5 patch around a window point, in 0..1.</summary>
    private static Color Sample(Texture2D t, Vec2 p)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int x = Math.Clamp((int)p.x + dx, 0, t.width - 1), y = Math.Clamp((int)p.y + dy, 0, t.height - 1);
                int i = (y * t.width + x) * 4;
                r += t.Pixels[i];
                g += t.Pixels[i + 1];
                b += t.Pixels[i + 2];
                n++;
            }
        return new Color(r / n / 255f, g / n / 255f, b / n / 255f, 1);
    }

    private static bool Near(Texture2D t, Vec2 p, Color expected, int tolerance)
    {
        var c = Sample(t, p);
        float tol = tolerance / 255f;
        return MathF.Abs(c.r - expected.r) <= tol && MathF.Abs(c.g - expected.g) <= tol && MathF.Abs(c.b - expected.b) <= tol;
    }

    private static bool Same(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.08f;

    private static float Brightness(Texture2D t, Vec2 p)
    {
        var c = Sample(t, p);
        return (c.r + c.g + c.b) / 3;
    }

    /// <summary>Whether the mean difference per channel over the whole picture is above <paramref name="fraction"/> of full scale.</summary>
    private static bool Differs(Texture2D a, Texture2D b, float fraction)
    {
        long sum = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
            sum += Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]);
        return sum / (a.Pixels.Length / 4 * 3.0 * 255) > fraction;
    }

    public void Dispose()
    {
        if (_game is { HasExited: false })
        {
            _game.Kill();
            _game.WaitForExit(5000);
        }
        _game?.Dispose();
        _output.WriteLine(_passed ? "passed" : $"screenshots kept in {_shots}");
        if (_passed && Environment.GetEnvironmentVariable("DOTWEAVE_E2E_SHOTS") is not { Length: > 0 }) Directory.Delete(_shots, true);
        _data.Dispose();
        _display.Dispose();
    }
}
