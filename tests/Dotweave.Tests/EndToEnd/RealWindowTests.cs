using System.Diagnostics;
using System.Text.Json;
using Dotweave.Flow;
using Dotweave.Scenes;
using Dotweave.Tests.Window;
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
    private readonly VirtualScreen _display = VirtualScreen.Start();
    private readonly string _shots;
    private Process? _game;
    private WindowDriver? _window;
    private bool _passed;

    public RealWindowTests(ITestOutputHelper output)
    {
        _output = output;
        _shots = Environment.GetEnvironmentVariable("DOTWEAVE_E2E_SHOTS") is { Length: > 0 } keep
            ? keep
            : Path.Combine(Path.GetTempPath(), "dotweave-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_shots);
    }

    [WindowFact(WindowTools.Xdotool)]
    public void A_player_plays_three_levels_visits_the_screens_and_closes_the_window()
    {
        var map = ScreenMap.Read(Width, Height, LevelsToPlay);
        _game = StartGame();
        var window = WindowDriver.Find(_display, "Dotweave", _game, _shots);
        _window = window;
        var log = new GameLog(_data.Path, _game);
        Assert.Equal((Width, Height), (window.Width, window.Height));
        // The pointer rests over the window from the start, so the keys go to it.
        window.Hover(new Vec2(Width / 2f, 20));

        // Loading scene, then the home panel with its yellow Play button, on a first run under the
        // daily popup with its yellow Claim button.
        log.WaitFor("Scene Game shown", bound: RealTime.GameSceneShown);
        var playPill = map.ButtonAt("home/PlayBt", 0.12f, 0.5f);
        if (map.DailyPopupAtStart)
        {
            log.WaitFor("Popup DailyPopup open");
            var claim = map.ButtonAt("daily/ClaimBt", 0.12f, 0.5f);
            WaitFor("the daily popup after loading", s => Pixels.Near(s, claim, ScreenColors.Yellow, 30));
            window.Click(map.Button("daily/CloseBt"), "the daily popup's close button");
            log.WaitFor("Popup DailyPopup closed");
        }
        WaitFor("the home panel", s => Pixels.Near(s, playPill, ScreenColors.Yellow, 30));

        Press(map.Button("home/PlayBt"), "Play", "Panel PlayPanel open");
        for (int i = 0; i < LevelsToPlay; i++)
        {
            var level = map.Levels[i];
            WaitFor($"level {i + 1}'s start dots", s => StartDotsShown(s, map, i));
            foreach (var path in level.map!.hint.hintColors) DragPath(map, i, path);
            WaitFor($"level {i + 1} filled along its solution", s => SolutionShown(s, map, i));
            // The next-level button rises at completion; its top half stays clear of the banner.
            var next = map.ButtonAt("play/NextLevelBt", 0.5f, 0.2f);
            WaitFor($"the next-level button after level {i + 1}", s => Pixels.Near(s, next, ScreenColors.Yellow, 40));
            if (i < LevelsToPlay - 1) Press(next, "next level", "Create Level Done");
        }

        // Back from the board to the level select: the three finished levels and the open fourth.
        Press(map.Button("play/BackBt"), "back to the level select", "Panel LevelsPanel open");
        // The level select: the three finished levels look alike, the open fourth and the locked fifth each differ.
        WaitFor("the level select", s =>
        {
            var b = Enumerable.Range(1, 5).Select(k => Pixels.Mean(s, map.ButtonAt($"levels/LevelBt#{k}", 0.5f, 0.75f))).ToArray();
            return Same(b[0], b[1]) && Same(b[1], b[2]) && !Same(b[2], b[3]) && !Same(b[3], b[4]) && !Same(b[2], b[4]);
        });

        Press(map.Button("levels/BackBt"), "back home", "Panel HomePanel open");
        var homeAgain = WaitFor("the home panel again", s => Pixels.Near(s, playPill, ScreenColors.Yellow, 30));

        // The settings popup darkens the home panel behind its veil; the back key takes it away.
        Press(map.Button("home/SettingBt"), "settings", "Popup SettingPopup open");
        var behind = map.Button("home/AchievementBt");
        var rate = map.ButtonAt("setting/RateBt", 0.9f, 0.5f);
        WaitFor("the settings popup over a veil", s =>
        {
            var pill = Pixels.Mean(s, rate);
            return pill.b > 0.8f && pill.r < 0.5f && Brightness(s, behind) < Brightness(homeAgain, behind) * 0.75f;
        });
        window.Key("Escape");
        log.WaitFor("Popup SettingPopup closed");
        WaitFor("the home panel after the back key", s => Pixels.Near(s, playPill, ScreenColors.Yellow, 30) && !Differs(s, homeAgain, 0.02f));

        window.Close();
        RealTime.UntilExit(_game, RealTime.ProcessEnds, "the game after the close button");
        Assert.Equal(0, _game.ExitCode);

        var saved = JsonDocument.Parse(File.ReadAllBytes(_data.File(GameDataManager.FileName))).RootElement;
        var progress = saved.GetProperty("levelDatas").EnumerateArray().Select(e => e.GetInt32()).Take(LevelsToPlay + 2).ToArray();
        Assert.Equal(new[] { 2, 2, 2, 1, 0 }, progress);
        var lines = File.ReadAllText(_data.File(GameServices.LogFileName));
        Assert.DoesNotContain(" failed: ", lines);
        Assert.Contains("First frame drawn", lines);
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

    /// <summary>
    /// Presses a button of the game and waits for the line its screen writes when it takes presses.
    /// An interstitial may come with a screen switch whenever the ad pacing allows; a player waits
    /// for its close button, presses it, and the game goes on to that screen.
    /// </summary>
    private void Press(Vec2 button, string what, string shownLine)
    {
        var log = new GameLog(_data.Path, _game!);
        int ads = log.Count("Show Interstitial");
        int shown = log.Count(shownLine);
        _window!.Click(button, what);
        RealTime.Until(() => log.Count(shownLine) > shown || log.Count("Show Interstitial") > ads || _game!.HasExited,
            RealTime.ScreenChanges, $"\"{shownLine}\" after pressing {what}");
        if (log.Count(shownLine) == shown && log.Count("Show Interstitial") > ads) CloseInterstitial();
        log.WaitFor(shownLine, shown);
    }

    private void CloseInterstitial()
    {
        WaitFor("the interstitial's close button", AdCloseShown);
        _window!.Click(AdClose, "the interstitial's close button");
        WaitFor("the interstitial gone", s => !AdCloseShown(s));
    }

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
                if (dot.dotMode == DotMode.Start && !Pixels.Near(s, p, map.PathColors[(levelIndex, dot.colorIndexs[0])], 40)) return false;
                // An empty node shows the dark board through its ring.
                if (dot.dotMode == DotMode.Single && Brightness(s, p) > 0.35f) return false;
            }
        return true;
    }

    /// <summary>Drags one colour along its solution, node by node, each node seen filled before the finger moves on, and lets go.</summary>
    private void DragPath(ScreenMap map, int levelIndex, HintColor path)
    {
        var level = map.Levels[levelIndex];
        var points = path.dots.Select(id => map.Node(level, id)).ToList();
        var color = map.PathColors[(levelIndex, path.colorIndex)];
        var log = new GameLog(_data.Path, _game!);
        int letGo = log.Count($"Path {path.colorIndex} let go");
        _window!.Drag(points, (s, i) => Pixels.Near(s, points[i], color, 45), $"level {levelIndex + 1} colour {path.colorIndex}");
        // The next press must not reach the window in the same poll as this release.
        log.WaitFor($"Path {path.colorIndex} let go", letGo);
    }

    private static bool SolutionShown(Texture2D s, ScreenMap map, int levelIndex)
    {
        var level = map.Levels[levelIndex];
        foreach (var path in level.map!.hint.hintColors)
            foreach (var id in path.dots)
                if (!Pixels.Near(s, map.Node(level, id), map.PathColors[(levelIndex, path.colorIndex)], 45)) return false;
        return true;
    }

    private Texture2D WaitFor(string what, Func<Texture2D, bool> condition) =>
        _window!.WaitFor(what, condition, gameAlive: () => !_game!.HasExited);

    private static bool Same(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.08f;

    private static float Brightness(Texture2D t, Vec2 p)
    {
        var c = Pixels.Mean(t, p);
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
