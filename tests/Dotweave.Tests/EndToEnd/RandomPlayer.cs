/*
 * Drives headless runs of the game with weighted random input until a given number of actions is
 * reached or a rule breaks. Play starts a game, lets Act pick one action per step, then calls
 * CheckRules, and the pointer helpers also check in the middle of a drag. The runs share one data
 * folder, so progress can carry over, and one Random feeds the settings, the game's seed and the
 * actions. The number and order of draws therefore decide what a seed replays: an extra draw
 * anywhere changes everything after it. _held and _pointer carry an unfinished drag from one
 * action to the next.
 */
using System.Text;
using Dotweave.Board;
using Dotweave.Engine.Services.Ads;
using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.EndToEnd;

/// <summary>
/// A restless player: presses, drags, releases, taps whatever button is up, presses back, waits,
/// loses and regains focus, and now and then plays a colour's solution so the levels move on.
/// Every run of the game gets its own random ad fill, show failures and remote values, so the
/// stand-ins fail and succeed at random. After every action the board, screen and save rules are
/// checked; the first broken one stops the run with the seed and step that replay it.
/// </summary>
public sealed class RandomPlayer : IDisposable
{
    /// <summary>
    /// Drawn evenly, so the repeated entry gives "Available" three runs in five and each of the
    /// others one in five.
    /// </summary>
    private static readonly string[] DependencyStatuses = { "Available", "Available", "Available", "UnavailableMissing", "UnavailableOther" };

    /// <summary>
    /// Matched by exact scene object name in TapButton; the order has no effect.
    /// </summary>
    private static readonly string[] TowardsPlay = { "PlayBt", "NextLevelBt", "LevelBt", "PlayNowBt", "CloseBt", "OkBt", "CollectBt", "StayBt", "NoBt", "Close" };

    private readonly int _seed;
    private readonly Random _rng;
    private readonly TempDir _dir = new();
    private HeadlessGame? _game;
    /// <summary>
    /// Index of the first log line not yet scanned. It belongs to the current game's log, so
    /// StartGame puts it back to 0.
    /// </summary>
    private int _logChecked;
    /// <summary>
    /// Write time and length of the save last parsed. It is kept between games, because the folder
    /// is too.
    /// </summary>
    private (DateTime, long) _saveChecked;
    /// <summary>
    /// True while a press made through Press is still down. TouchAnywhere presses and lets go by
    /// itself and leaves this alone.
    /// </summary>
    private bool _held;
    /// <summary>
    /// Last pointer position in world units; Hold and Release act there, and MoveTo starts from it.
    /// </summary>
    private Vec2 _pointer;
    private readonly List<string> _recent = new();

    public RandomPlayer(int seed)
    {
        _seed = seed;
        _rng = new Random(seed);
    }

    /// <summary>
    /// Counts across all games and goes up before the action runs, so a failure names the step that
    /// was under way.
    /// </summary>
    public int Step { get; private set; }
    public int Games { get; private set; }
    public int LevelsCompleted { get; private set; }
    public HashSet<string> ScreensSeen { get; } = new();
    public HashSet<int> LevelsSeen { get; } = new();
    /// <summary>
    /// Counts each matching log line, while ErrorLines keeps only the first 20.
    /// </summary>
    public int Errors { get; private set; }
    public List<string> ErrorLines { get; } = new();
    public long Frames { get; private set; }
    /// <summary>
    /// Number of steps that ended in each place, keyed "panel/popup" with "-" for none, plus "/ad
    /// page" when a house ad is open.
    /// </summary>
    public Dictionary<string, int> States { get; } = new();
    public int SolveTries { get; private set; }
    public int SolveOnBoard { get; private set; }

    /// <summary>
    /// Valid only from StartGame to EndGame; outside that span _game is null.
    /// </summary>
    private HeadlessGame Game => _game!;

    /// <summary>Plays <paramref name="steps"/> actions; throws with the seed, step and the last actions when a rule breaks.</summary>
    public void Play(int steps)
    {
        while (Step < steps)
        {
            StartGame();
            // 400 to 2999 actions per run, so 2000 steps take between one and five games, the last
            // one cut short when the steps run out.
            int lifetime = _rng.Next(400, 3000);
            for (int i = 0; i < lifetime && Step < steps; i++)
            {
                Step++;
                string action = "";
                try
                {
                    action = Act();
                    var u = UIManager.instance;
                    string where = (u?.currentPanel?.Name ?? "-") + "/" + (u?.currentPopup is { ActiveSelf: true } pp ? pp.Name : "-") + (Game.Services.Get<IAdNetwork>() is HouseAdNetwork { OpenPage: { } page } ? "/ad " + page : "");
                    States[where] = States.GetValueOrDefault(where) + 1;
                    // Comes before the check so that the failure message ends with the action that
                    // caused it. A rule broken inside Act, halfway through a drag, is reported
                    // with the earlier actions only.
                    Remember(action);
                    CheckRules();
                }
                catch (Exception e) when (e is not RuleBrokenException)
                {
                    // When Act itself threw, the action text is still empty and the list ends with
                    // the bare step number. A RuleBrokenException passes by this handler, as it
                    // already carries the seed and step.
                    Remember(action);
                    throw Broken($"the game threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                }
            }
            EndGame();
        }
    }

    // ---- One run of the game -----------------------------------------------------------------

    private void StartGame()
    {
        // Counted first, so the first game is number 1 and skips the clearing below.
        Games++;
        // A fresh folder some of the time; otherwise the saved progress carries on.
        if (Games > 1 && _rng.NextDouble() < 0.3)
            foreach (var f in Directory.GetFiles(_dir.Path)) File.Delete(f);
        // Has to follow the clearing, which would delete this file as well.
        WriteRemoteConfig();
        // Fill is exactly 0 or 1 in three runs of ten, so ads that never or always fill do turn
        // up; otherwise it is a fraction. The invariant culture keeps the decimal point whatever
        // the machine's locale.
        var settings = new Dictionary<string, string>
        {
            ["ads.fill"] = (_rng.NextDouble() < 0.3 ? _rng.Next(0, 2) : _rng.NextDouble()).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["ads.interstitialFailShow"] = (_rng.NextDouble() < 0.3).ToString(),
            ["ads.rewardedFailShow"] = (_rng.NextDouble() < 0.3).ToString(),
            ["ads.loadDelaySeconds"] = (_rng.NextDouble() * 2).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["ads.interstitialCloseAfterSeconds"] = (_rng.NextDouble() * 3).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["ads.rewardedSeconds"] = (_rng.NextDouble() * 5).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["ads.rewardedRetrySeconds"] = (1 + _rng.NextDouble() * 10).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["analytics.dependencyStatus"] = DependencyStatuses[_rng.Next(DependencyStatuses.Length)],
        };
        // Some days later, so the daily gift moves on between runs.
        var now = new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc).AddHours(Games * _rng.Next(0, 40));
        // The game's own seed is drawn from _rng, so the player's single seed settles that too.
        // With game 3 and a draw of 10 the clock starts 30 hours on, at 15:00 on 15 March.
        _game = HeadlessGame.StartInGame(_dir.Path, new HeadlessOptions { Seed = _rng.Next(), Settings = settings, UtcNow = now });
        Game.Host.UnhandledException += e => throw Broken($"a component threw into the frame loop: {e}");
        _logChecked = 0;
        _held = false;
        Remember($"-- game {Games} started with {string.Join(" ", settings.Select(kv => kv.Key + "=" + kv.Value))}");
        CheckRules();
    }

    private void WriteRemoteConfig()
    {
        var file = System.IO.Path.Combine(_dir.Path, "remote_config.json");
        switch (_rng.Next(4))
        {
            case 0:
                // Deleting a file that is not there is no error, so this also works on an empty
                // folder.
                File.Delete(file);
                break;
            case 1:
                File.WriteAllText(file, "{ not json");
                break;
            default:
                // Two of the four draws land here. Next leaves out its upper bound, so the
                // interval runs from -5 to 59 and the rate value from -1 to 5, negative values
                // included.
                File.WriteAllText(file,
                    $"{{\"ads_inter_time\": {_rng.Next(-5, 60)}, \"ads_focus\": {(_rng.NextDouble() < 0.5 ? "true" : "false")}, \"rate_frequence\": {_rng.Next(-1, 6)}}}");
                break;
        }
    }

    private void EndGame()
    {
        if (_held) Release();
        Frames += Game.Host.Time.frameCount;
        Game.Quit();
        Game.Dispose();
        _game = null;
        // Needs only the folder, so it can run with the game gone, and it covers whatever quitting
        // left on disk.
        CheckSaveParses();
    }

    // ---- Actions -----------------------------------------------------------------------------

    private string Act()
    {
        // One draw against rising limits, so each share is the gap between two of them: 26% taps,
        // 22% drags, 14% solutions, 10% touches, 6% back, 12% waits, 4% focus, 3% wheel, 3% idle.
        // A draw of 0.50 fails the first two and plays a solution.
        double r = _rng.NextDouble();
        if (r < 0.26) return TapButton();
        if (r < 0.48) return RandomDrag();
        if (r < 0.62) { SolveTries++; return PlaySolution(); }
        if (r < 0.72) return TouchAnywhere();
        if (r < 0.78) { Game.PressKey("Cancel"); return "back key"; }
        // One wait in five can last up to 6 seconds, the others up to 1.2.
        if (r < 0.90) { float s = (float)(_rng.NextDouble() * (_rng.NextDouble() < 0.2 ? 6 : 1.2)); Game.Step(s); return $"wait {s:0.00}s"; }
        if (r < 0.94) return Focus();
        if (r < 0.97)
        {
            var p = RandomScreenPoint();
            Game.Wheel(p.x, p.y, _rng.Next(-3, 4));
            return $"wheel at {p}";
        }
        return HoldStill();
    }

    private string TapButton()
    {
        // Only what is on the screen, and one kind of button at a time, so the level select's
        // hundreds of level buttons do not crowd out everything else.
        var buttons = Game.Scene.FindAll<Button>(includeInactive: false)
            .Where(b => b.IsActiveAndEnabled && b.SceneObject.RectTransform is { } rt && OnScreen(rt.CanvasCenter))
            .GroupBy(b => b.SceneObject.Name).ToList();
        if (buttons.Count == 0) return HoldStill();
        // Like a player, mostly heads for the board: Play, next level, a level button, closing popups.
        var towardsPlay = buttons.Where(g => Array.IndexOf(TowardsPlay, g.Key) >= 0).ToList();
        bool onBoard = GameplayController.instance is { cells.Count: > 0 };
        // With a board up only one tap in five is steered towards play, otherwise three in five.
        // The full pool still holds the steered names, so they can be drawn from it too.
        var pool = towardsPlay.Count > 0 && _rng.NextDouble() < (onBoard ? 0.2 : 0.6) ? towardsPlay : buttons;
        var kind = pool[_rng.Next(pool.Count)].ToList();
        var b = kind[_rng.Next(kind.Count)];
        if (_held) Release();
        Game.Tap(b.SceneObject);
        return $"tap {PathOf(b.SceneObject)}";
    }

    private string RandomDrag()
    {
        var gc = GameplayController.instance;
        if (gc == null || gc.cells.Count == 0) return TouchAnywhere();
        Cell from;
        // Mostly from a path's end, where a drag can start; otherwise anywhere (cuts, refusals).
        if (gc.connectLines.Count > 0 && _rng.NextDouble() < 0.6)
        {
            var line = gc.connectLines[_rng.Next(gc.connectLines.Count)];
            // Together with the 0.6 above, about 48% of drags on a board with paths are aimed at a
            // path's last cell.
            from = _rng.NextDouble() < 0.8 ? line.cells[^1] : line.cells[_rng.Next(line.cells.Count)];
        }
        else from = gc.cells[_rng.Next(gc.cells.Count)];
        if (_held) Release();
        Press(from.GetPostion());
        var sb = new StringBuilder($"drag from {from.id}");
        int legs = _rng.Next(1, 8);
        var at = from;
        for (int i = 0; i < legs && _game != null; i++)
        {
            Vec2 target;
            var map = gc.currentLevel?.map;
            if (map != null && _rng.NextDouble() < 0.8)
            {
                // Neighbours come from the map's mode and size, so these legs follow the level's
                // own adjacency. A free leg leaves "at" unchanged, and the next neighbour is then
                // counted from the last cell reached, not from the pointer.
                var ns = MapNeighbours.Of(map.levelMode, map.size, at.id);
                var n = ns[_rng.Next(ns.Count)];
                // The board may have gone (a screen switch) or changed under the finger.
                if (gc.GetCell(n) is not { } next) break;
                target = next.GetPostion();
                at = next;
                sb.Append($" ->{n}");
            }
            else
            {
                target = _pointer + new Vec2((float)(_rng.NextDouble() * 6 - 3), (float)(_rng.NextDouble() * 6 - 3));
                sb.Append($" ~{target}");
            }
            MoveTo(target, _rng.Next(1, 6));
            Hold(_rng.Next(0, 8));
            if (gc.cells.Count == 0) break;
        }
        // One drag in ten stays down, so waits, the back key or a focus loss can happen with the
        // finger on the board. Actions that press again let go first.
        if (_rng.NextDouble() < 0.9) { Release(); sb.Append(" release"); }
        return sb.ToString();
    }

    /// <summary>
    /// Drags colours along their solution from their start: how the levels get finished. Half the
    /// time the whole level, after pressing every start dot to clear what random play left.
    /// </summary>
    private string PlaySolution()
    {
        var gc = GameplayController.instance;
        var level = gc?.currentLevel;
        var hint = level?.map?.hint;
        // Without an unfinished board and a hint this becomes a tap. SolveTries was already raised
        // in Act, so its gap to SolveOnBoard shows how often that happened.
        if (gc == null || level == null || gc.cells.Count == 0 || hint == null || hint.hintColors.Count == 0 || gc.wasCompleted) return TapButton();
        SolveOnBoard++;
        if (_held) Release();
        bool whole = _rng.NextDouble() < 0.5;
        if (whole)
        {
            // Works on a copy, because the presses can change connectLines and a list must not
            // change while it is enumerated.
            foreach (var line in gc.connectLines.ToList())
            {
                Press(line.cells[0].GetPostion());
                Release();
            }
            // Checked again before each colour, since the previous drag may have finished the
            // level or the board may have gone.
            foreach (var h in hint.hintColors)
                if (gc.currentLevel == level && gc.cells.Count > 0 && !gc.wasCompleted) DragSolution(gc, h);
        }
        else DragSolution(gc, hint.hintColors[_rng.Next(hint.hintColors.Count)]);
        // wasCompleted was false at the guard above, so true here means it was set during this
        // call. Levels finished by a random drag are not counted.
        if (gc.wasCompleted) LevelsCompleted++;
        return whole ? $"solve level {level.index}" : $"a solution path on level {level.index}";
    }

    /// <summary>
    /// Expects the pointer to be up, and leaves it up on every normal return.
    /// </summary>
    private void DragSolution(GameplayController gc, HintColor h)
    {
        var level = gc.currentLevel;
        var start = h.dots.Count > 0 ? gc.GetCell(h.dots[0]) : null;
        if (start == null) return;
        Press(start.GetPostion());
        // Pressing the start of a longer path only cuts it back; the next press starts the drag.
        if (gc.currentLine == null)
        {
            Release();
            Press(start.GetPostion());
        }
        // Starts at 1 because the press has already covered dot 0.
        for (int i = 1; i < h.dots.Count; i++)
        {
            if (gc.currentLevel != level || gc.cells.Count == 0) break;
            var c = gc.GetCell(h.dots[i]);
            if (c == null) break;
            // After a teleport the path goes on from a new press on the exit node.
            if (gc.currentLine == null && gc.GetConnectLine(h.colorIndex) is { } line && line.cells[^1] == c)
            {
                Release();
                Press(c.GetPostion());
                continue;
            }
            // Three frames of moving and four of resting, so the rules are checked seven times for
            // each dot.
            MoveTo(c.GetPostion(), 3);
            Hold(4);
        }
        Release();
    }

    /// <summary>
    /// Works in screen units and has no clamp, so a swipe can run off the edge. It does not check
    /// after the press or the release; Play's check after the action covers those.
    /// </summary>
    private string TouchAnywhere()
    {
        var p = RandomScreenPoint();
        if (_held) Release();
        Game.PointerDownScreen(p.x, p.y);
        int moves = _rng.Next(0, 6);
        for (int i = 0; i < moves; i++)
        {
            p += new Vec2((float)(_rng.NextDouble() * 300 - 150), (float)(_rng.NextDouble() * 300 - 150));
            Game.PointerMoveScreen(p.x, p.y);
            CheckRules();
        }
        Game.PointerUpScreen(p.x, p.y);
        return $"touch and swipe to {p}";
    }

    private string Focus()
    {
        Game.SetFocus(false);
        Game.Step((float)_rng.NextDouble());
        Game.SetFocus(true);
        Game.RunFrames(1);
        return "focus lost and regained";
    }

    /// <summary>
    /// Sends no pointer input, so a drag left down stays down through these frames.
    /// </summary>
    private string HoldStill()
    {
        int n = _rng.Next(1, 10);
        Game.RunFrames(n);
        return $"{n} idle frames";
    }

    private static bool OnScreen(Vec2 p) => p.x >= 0 && p.y >= 0 && p.x <= 1080 && p.y <= 1920;

    private Vec2 RandomScreenPoint() => new((float)(_rng.NextDouble() * 1080), (float)(_rng.NextDouble() * 1920));

    // ---- Pointer in world units, with the rules checked after every frame of a drag -----------

    private void Press(Vec2 world)
    {
        _pointer = world;
        _held = true;
        Game.PointerDown(world.x, world.y);
        CheckRules();
    }

    private void MoveTo(Vec2 target, int frames)
    {
        var from = _pointer;
        for (int i = 1; i <= frames; i++)
        {
            // The last fraction is exactly 1, so the pointer ends on the target: four frames give
            // 0.25, 0.5, 0.75 and 1. With zero frames it would not move at all.
            _pointer = Vec2.Lerp(from, target, i / (float)frames);
            Game.PointerMove(_pointer.x, _pointer.y);
            CheckRules();
        }
    }

    private void Hold(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Repeats the same position, which lets frames pass with the finger down and still.
            Game.PointerMove(_pointer.x, _pointer.y);
            CheckRules();
        }
    }

    /// <summary>
    /// Makes no check of its own; the next Press or the end of the step does.
    /// </summary>
    private void Release()
    {
        _held = false;
        Game.PointerUp(_pointer.x, _pointer.y);
    }

    // ---- The rules ---------------------------------------------------------------------------

    private void CheckRules()
    {
        var gc = GameplayController.instance;
        if (gc != null)
        {
            var problem = BoardInvariants.Check(gc);
            if (problem != null) throw Broken(problem);
            if (gc.currentLevel != null && gc.cells.Count > 0) LevelsSeen.Add(gc.currentLevel.index);
        }
        var ui = UIManager.instance;
        if (ui != null)
        {
            // Any other ad network gives null here and counts as having no page open.
            var ad = Game.Services.Get<IAdNetwork>() as HouseAdNetwork;
            bool adOpen = ad?.OpenPage != null;
            // The flag is allowed while a transition sequence runs or an ad page covers the
            // switch. With neither going on, the switch counts as stuck.
            if (ui.isSwitchingPanel && ui.RunningSequenceCount == 0 && !adOpen)
                throw Broken("isSwitchingPanel is set while no transition and no ad runs");
            if (ui.currentPanel != null) ScreensSeen.Add(ui.currentPanel.Name);
            // currentPopup can still point at a popup that is inactive, so only an active one
            // counts as seen.
            if (ui.currentPopup != null && ui.currentPopup.ActiveSelf) ScreensSeen.Add(ui.currentPopup.Name);
        }
        var lines = Game.Log.Lines;
        // Error lines are counted, not treated as a broken rule, because the random settings make
        // failures part of normal play.
        for (; _logChecked < lines.Count; _logChecked++)
            if (lines[_logChecked].Contains("Error", StringComparison.Ordinal))
            {
                Errors++;
                if (ErrorLines.Count < 20) ErrorLines.Add(lines[_logChecked]);
            }
        CheckSaveParses();
    }

    private void CheckSaveParses()
    {
        var file = System.IO.Path.Combine(_dir.Path, GameDataManager.FileName);
        var info = new FileInfo(file);
        // No save is a valid state, for example just after the folder was cleared.
        if (!info.Exists) return;
        // Parse each version of the file once: the save is written atomically, so a new one has a new time or size.
        var stamp = (info.LastWriteTimeUtc, info.Length);
        if (stamp == _saveChecked) return;
        _saveChecked = stamp;
        if (!GameDataJson.TryParse(File.ReadAllBytes(file), out _, out var problem))
            throw Broken($"{GameDataManager.FileName} does not parse: {problem}");
    }

    public List<string> Trace { get; } = new();

    /// <summary>
    /// Keeps the last 12 entries for the failure message. The full Trace grows only when the
    /// environment variable is "1".
    /// </summary>
    private void Remember(string action)
    {
        if (Environment.GetEnvironmentVariable("DOTWEAVE_RANDOM_TRACE") == "1") Trace.Add($"{Step}: {action}");
        _recent.Add($"{Step}: {action}");
        if (_recent.Count > 12) _recent.RemoveAt(0);
    }

    /// <summary>
    /// Only builds the exception; the caller has to throw it.
    /// </summary>
    private RuleBrokenException Broken(string problem) =>
        new($"random play, seed {_seed}, step {Step}, game {Games}: {problem}\nlast actions:\n  {string.Join("\n  ", _recent)}");

    /// <summary>
    /// Climbs from the object to its root and then reverses, so a button under Panel under Canvas
    /// reads Canvas/Panel/Button.
    /// </summary>
    private static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var p = o; p != null; p = p.Parent) parts.Add(p.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    public void Dispose()
    {
        // Still set only when a run was broken off before EndGame finished. The game goes before
        // the folder it was started on.
        _game?.Dispose();
        _dir.Dispose();
    }
}
