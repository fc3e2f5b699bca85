using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Dotweave.Board;
using Dotweave.Content;
using Dotweave.Engine;
using Dotweave.Engine.Services;
using Dotweave.Flow;
using Dotweave.Hosting;
using Dotweave.Screens;

namespace Dotweave.Bench;

/// <summary>
/// The whole game's figures, each beside a baseline measured in the same run: start-up to the
/// first drawn frame and frames per second in the window (against a bare Raylib-cs program built
/// the same way), CPU time and allocations of a headless frame on the largest level during a drag
/// with a hint showing, building and clearing that board, and peak memory after ten levels.
/// The window figures need a display and xdotool (run under xvfb-run -a).
/// </summary>
public static class GameBench
{
    private const int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--memory-child") return MemoryChild(args.Length > 1 ? args[1] : "game");
        int frames = 2000;
        string? published = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames") frames = Math.Max(100, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
            if (args[i] == "--published") published = Path.GetFullPath(args[i + 1]);
        }
        if (args.Contains("--startup-only"))
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("start-up needs a display (run under xvfb-run -a)"); return 1; }
            using var only = new WorkFolder();
            StartUp(only.Path, published);
            return 0;
        }
#if DEBUG
        Console.WriteLine("note: a Debug build; run with -c Release for figures worth quoting");
#endif
        using var work = new WorkFolder();
        var (largest, levelsFile) = LargestLevel(work.Path);
        Console.WriteLine($"largest shipped level: {largest.index + 1} ({largest.map!.levelMode} {largest.map.size.x}x{largest.map.size.y})");

        var draws = HeadlessFrames(levelsFile, work.Path, frames);
        BuildAndClear(levelsFile, work.Path);
        Memory();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OnPath("xdotool"))
        {
            Console.WriteLine("window figures skipped: no DISPLAY or no xdotool (run under xvfb-run -a with xdotool installed)");
            return 0;
        }
        StartUp(work.Path, published);
        FramesPerSecond(largest, levelsFile, work.Path, draws);
        return 0;
    }

    // ---- Headless ---------------------------------------------------------------------------

    /// <summary>What one frame draws, for the bare program to draw as much.</summary>
    private readonly record struct DrawCounts(int Sprites, int Lines, int Points, int Texts, int Rects);

    private static HeadlessGame StartOnLevel(string levelsFile, string dir)
    {
        var game = HeadlessGame.StartInGame(dir, new HeadlessOptions { LevelsFile = levelsFile });
        game.Step(1f);
        var ui = UIManager.instance!;
        if (ui.currentPopup != null && ui.currentPopup.ActiveInHierarchy) ui.CloseCurrentPopup();
        game.Step(1f);
        GameDataManager.currentLevelIndex = 0;
        ui.HomeOnPlayBtClk();
        game.Step(2f);
        if (GameplayController.instance!.cells.Count == 0) throw new InvalidOperationException("the level did not load");
        return game;
    }

    /// <summary>A start dot with a free neighbour, and that neighbour: where a drag can go to and fro.</summary>
    private static (Cell from, Cell to) DragPair(GameplayController gc)
    {
        var map = gc.currentLevel!.map!;
        foreach (var c in gc.cells)
        {
            if (c.mapDot.dotMode != DotMode.Start) continue;
            foreach (var n in MapNeighbours.Of(map.levelMode, map.size, c.id))
                if (gc.GetCell(n) is { } next && next.CanConnect(c.mapDot.colorIndexs[0])) return (c, next);
        }
        throw new InvalidOperationException("no start dot with a free neighbour");
    }

    private static DrawCounts HeadlessFrames(string levelsFile, string dir, int frames)
    {
        using var folder = new WorkFolder(dir);
        using var game = StartOnLevel(levelsFile, folder.Path);
        var gc = GameplayController.instance!;
        gc.UseHint();
        var (from, to) = DragPair(gc);
        var a = from.GetPostion();
        var b = to.GetPostion();
        game.PointerDown(a.x, a.y);
        // Screen pixels worked out once: the host's world-point helper looks the camera up on every
        // call, which is the harness's cost, not the game's.
        var cam = game.Scene.FindAll<Camera>().First(c => c.SceneObject.Tag == Camera.MainCameraTag && c.targetTexture == null);
        var sa = cam.WorldToScreenPoint(new Vec3(a.x, a.y, 0));
        var sb = cam.WorldToScreenPoint(new Vec3(b.x, b.y, 0));
        int i = 0;
        // To and fro towards the neighbour, short of entering it: the head glides every frame and the
        // hint, which counts steps, stays up.
        void Frame()
        {
            float t = i++ % 60 / 30f;
            game.PointerMoveAtScreenPixels(Vec2.Lerp(new Vec2(sa.x, sa.y), new Vec2(sb.x, sb.y), 0.6f * (t <= 1 ? t : 2 - t)));
        }
        var measured = BenchResult.Measure(Frame, 300, frames);
        bool dragging = gc.currentLine != null;
        bool hint = GameplayHint.instance!.isHint;
        var bare = new BareLoop();
        int objects = 0;
        foreach (var root in game.Scene.Roots) objects += Count(root);
        var baseline = BenchResult.Measure(() => bare.Run(objects), 300, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless frame, drag + hint: median {measured.MedianMs:0.0000} ms (p95 {measured.P95Ms:0.0000}), {measured.BytesPerFrame:0.#} B/frame; " +
            $"bare loop over {objects} objects {baseline.MedianMs:0.0000} ms, {baseline.BytesPerFrame:0.#} B/frame; ratio {measured.MedianMs / Math.Max(1e-6, baseline.MedianMs):0.0}x " +
            $"[targets < 0.25 ms, 0 B; drag {(dragging ? "running" : "ended")}, hint {(hint ? "showing" : "off")}]"));

        var list = game.DrawList;
        int sprites = 0, lines = 0, points = 0, texts = 0, rects = 0;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Sprite: sprites++; break;
                case DrawKind.Line: lines++; points += c.PointCount; break;
                case DrawKind.Text: texts++; break;
                case DrawKind.Rect: rects++; break;
            }
        }
        game.PointerUp(a.x, a.y);
        return new DrawCounts(sprites, lines, lines == 0 ? 2 : Math.Max(2, points / lines), texts, rects);
    }

    private static int Count(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Children) n += Count(c);
        return n;
    }

    private static void BuildAndClear(string levelsFile, string dir)
    {
        using var folder = new WorkFolder(dir);
        using var game = StartOnLevel(levelsFile, folder.Path);
        var creater = GameplayCreater.instance!;
        var level = GameplayController.instance!.currentLevel!;
        const int runs = 200;
        var build = new double[runs];
        var clear = new double[runs];
        long buildBytes = 0, clearBytes = 0;
        var sw = new Stopwatch();
        for (int i = -20; i < runs; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            creater.CleanLevel();
            sw.Stop();
            long mid = GC.GetAllocatedBytesForCurrentThread();
            if (i >= 0) { clear[i] = sw.Elapsed.TotalMilliseconds; clearBytes += mid - before; }
            // The destroys themselves run at the end of the frame, as in play.
            game.RunFrames(1);
            mid = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            creater.CreateLevel(level);
            sw.Stop();
            if (i >= 0) { build[i] = sw.Elapsed.TotalMilliseconds; buildBytes += GC.GetAllocatedBytesForCurrentThread() - mid; }
            game.RunFrames(1);
        }
        // The destroys that CleanLevel defers: the frame after it, beside a frame with nothing to destroy.
        var destroyFrame = new double[runs];
        var plainFrame = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            creater.CleanLevel();
            sw.Restart();
            game.RunFrames(1);
            sw.Stop();
            destroyFrame[i] = sw.Elapsed.TotalMilliseconds;
            creater.CreateLevel(level);
            game.RunFrames(1);
            sw.Restart();
            game.RunFrames(1);
            sw.Stop();
            plainFrame[i] = sw.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"CreateLevel: median {Median(build):0.000} ms, {buildBytes / runs} B; CleanLevel: median {Median(clear):0.000} ms, {clearBytes / runs} B " +
            $"[targets < 2 ms, < 1 ms]; the frame that runs CleanLevel's destroys {Median(destroyFrame):0.000} ms beside a plain frame {Median(plainFrame):0.000} ms"));
    }

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    // ---- Peak memory --------------------------------------------------------------------------

    private static void Memory()
    {
        long game = RunChild("game");
        long bare = RunChild("bare");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"peak memory after ten levels (headless game process): {game / 1048576.0:0.0} MB; bare .NET process {bare / 1048576.0:0.0} MB; ratio {game / (double)Math.Max(1, bare):0.0}x [target < 200 MB]"));
    }

    private static long RunChild(string what)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true };
        var entry = Environment.GetCommandLineArgs()[0];
        // Under "dotnet Dotweave.Bench.dll" the process path is dotnet itself, which needs the assembly first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(entry);
        foreach (var a in new[] { "game", "--memory-child", what }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
        return long.TryParse(last.Trim(), out var bytes) ? bytes : throw new InvalidOperationException($"memory child said: {output}");
    }

    /// <summary>In a fresh process: plays the first ten shipped levels along their solutions (or nothing), then prints the peak resident set in bytes.</summary>
    private static int MemoryChild(string what)
    {
        if (what == "game")
        {
            using var folder = new WorkFolder();
            using var game = HeadlessGame.StartInGame(folder.Path);
            game.Step(1f);
            var ui = UIManager.instance!;
            if (ui.currentPopup != null && ui.currentPopup.ActiveInHierarchy) ui.CloseCurrentPopup();
            game.Step(1f);
            for (int level = 0; level < 10; level++)
            {
                GameDataManager.currentLevelIndex = level;
                if (level == 0) ui.HomeOnPlayBtClk(); else ui.PlayOnNextLevelBtClk();
                // An interstitial may come first; it closes itself once it can.
                game.RunUntil(() => GameplayController.instance!.currentLevel?.index == level && GameplayController.instance.cells.Count > 0 && !ui.isSwitchingPanel, 30f);
                CloseAds(game);
                game.Step(1f);
                var gc = GameplayController.instance!;
                foreach (var path in gc.currentLevel!.map!.hint.hintColors) Drag(game, gc, path);
                if (!gc.wasCompleted) throw new InvalidOperationException($"level {level + 1} was not solved");
                game.Step(1.5f);
            }
        }
        Console.WriteLine(PeakResidentBytes().ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static void CloseAds(HeadlessGame game)
    {
        for (int i = 0; i < 20; i++)
        {
            var close = game.Scene.FindAll<Button>(includeInactive: false).FirstOrDefault(b => b.SceneObject.Name == "Close" && b.IsActiveAndEnabled);
            if (close == null) return;
            game.Tap(close.SceneObject);
            game.Step(0.5f);
        }
    }

    private static void Drag(HeadlessGame game, GameplayController gc, HintColor path)
    {
        var start = gc.GetCell(path.dots[0])!.GetPostion();
        game.PointerDown(start.x, start.y);
        var at = start;
        for (int i = 1; i < path.dots.Count; i++)
        {
            var cell = gc.GetCell(path.dots[i])!;
            if (gc.currentLine == null && gc.GetConnectLine(path.colorIndex)?.cells[^1] == cell)
            {
                game.PointerUp(at.x, at.y);
                at = cell.GetPostion();
                game.PointerDown(at.x, at.y);
                continue;
            }
            var to = cell.GetPostion();
            for (int f = 1; f <= 4; f++)
            {
                var p = Vec2.Lerp(at, to, f / 4f);
                game.PointerMove(p.x, p.y);
            }
            for (int f = 0; f < 4; f++) game.PointerMove(to.x, to.y);
            at = to;
        }
        game.PointerUp(at.x, at.y);
    }

    private static long PeakResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        return Process.GetCurrentProcess().PeakWorkingSet64;
    }

    private static long PeakResidentBytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    // ---- Window -------------------------------------------------------------------------------

    private static string Beside(string program) => Path.Combine(AppContext.BaseDirectory, program);

    /// <summary>
    /// Start to the first drawn frame, the game (as built beside the bench, or the shipped build in
    /// <paramref name="published"/>) against the bare window, in turns so a busy moment of the
    /// machine falls on both alike.
    /// </summary>
    private static void StartUp(string dir, string? published)
    {
        const int runs = 11;
        var exe = published != null ? Path.Combine(published, "Dotweave") : Beside("Dotweave");
        var game = new double[runs];
        var bare = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            using (var folder = new WorkFolder(dir))
            {
                var p = Start(exe, "--data-dir", folder.Path, "--after", "0.3");
                var said = p.StandardOutput.ReadToEnd();
                p.WaitForExit(60_000);
                var log = Path.Combine(folder.Path, GameServices.LogFileName);
                var line = (File.Exists(log) ? File.ReadLines(log) : Enumerable.Empty<string>()).FirstOrDefault(l => l.Contains("First frame drawn", StringComparison.Ordinal))
                    ?? throw new InvalidOperationException($"the game logged no first frame (exit code {p.ExitCode}): {said}");
                game[i] = double.Parse(line.Split("First frame drawn ")[1].Split(' ')[0], CultureInfo.InvariantCulture);
            }
            // Each program's window is gone before the next one starts: the display's clean-up
            // after one must not land on the other's start.
            Thread.Sleep(300);
            var b = Start(Beside("Dotweave.BareWindow"), "first-frame");
            var output = b.StandardOutput.ReadToEnd();
            b.WaitForExit(60_000);
            bare[i] = double.Parse(output.Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
            Thread.Sleep(300);
        }
        double g = Median(game), r = Median(bare);
        var which = published != null ? $"shipped build in {published}" : "game as built here (JIT)";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start to first drawn frame: {which} {g:0} ms, bare Raylib-cs window (JIT) {r:0} ms (medians of {runs} taken in turns); ratio {g / r:0.00}x [target <= 1.0x for the shipped build]"));
        Console.WriteLine("  game: " + string.Join(" ", game.Select(v => v.ToString("0", CultureInfo.InvariantCulture))) +
            "; bare: " + string.Join(" ", bare.Select(v => v.ToString("0", CultureInfo.InvariantCulture))));
    }

    private static void FramesPerSecond(Level largest, string levelsFile, string dir, DrawCounts draws)
    {
        using var folder = new WorkFolder(dir);
        const int dragSeconds = 14;
        var p = Start(Beside("Dotweave"), "--data-dir", folder.Path, "--levels", levelsFile, "--vsync", "off", "--fps",
            "--setting", $"{Scenes.GameScene.FrameRateSetting}=0");
        try
        {
            var window = FindWindow(p);
            // Loading, the daily popup (the back key closes it), then Play.
            Thread.Sleep(6000);
            Xdo("mousemove", "--window", window, "270", "20", "keydown", "Escape", "sleep", "0.1", "keyup", "Escape", "sleep", "1.5",
                "mousemove", "--window", window, "270", "510", "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "3");
            var (from, to) = NeighbourIds(largest);
            var a = NodePixel(largest, from);
            var b = NodePixel(largest, to);
            var chain = new List<string> { "mousemove", "--window", window, Px(a.x), Px(a.y), "mousedown", "1" };
            int moves = dragSeconds * 50;
            for (int i = 0; i < moves; i++)
            {
                float t = i % 60 / 30f;
                var q = Vec2.Lerp(a, b, t <= 1 ? t : 2 - t);
                chain.AddRange(new[] { "mousemove", "--window", window, Px(q.x), Px(q.y), "sleep", "0.02" });
            }
            chain.AddRange(new[] { "mouseup", "1" });
            var log = Path.Combine(folder.Path, GameServices.LogFileName);
            int before = File.ReadLines(log).Count();
            Xdo(chain.ToArray());
            // The --fps lines of the drag's time: each covers the five seconds before it.
            var readings = File.ReadLines(log).Skip(before).Where(l => l.EndsWith(" fps", StringComparison.Ordinal))
                .Select(l => double.Parse(l.Split(' ')[^2], CultureInfo.InvariantCulture)).ToList();
            long peak = PeakResidentBytes(p.Id);
            var bare = Start(Beside("Dotweave.BareWindow"), "draw", draws.Sprites.ToString(CultureInfo.InvariantCulture), draws.Lines.ToString(CultureInfo.InvariantCulture),
                draws.Points.ToString(CultureInfo.InvariantCulture), draws.Texts.ToString(CultureInfo.InvariantCulture), draws.Rects.ToString(CultureInfo.InvariantCulture), "11");
            var output = bare.StandardOutput.ReadToEnd();
            bare.WaitForExit();
            double bareFps = double.Parse(output.Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
            if (readings.Count == 0) throw new InvalidOperationException("the game logged no frame rate during the drag");
            double gameFps = readings.Min();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window fps, largest level, drag, vsync off: game {gameFps:0.0} (5 s readings {string.Join(", ", readings.Select(r => r.ToString("0.0", CultureInfo.InvariantCulture)))}); " +
                $"bare Raylib-cs drawing {draws.Sprites} circles, {draws.Lines} lines of {draws.Points} points, {draws.Texts} texts, {draws.Rects} rects: {bareFps:0.0}; ratio {gameFps / bareFps:0.00}x [target >= 0.8x]"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak memory of the window game on the largest level: {peak / 1048576.0:0.0} MB"));
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
        }
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static (Int2 from, Int2 to) NeighbourIds(Level level)
    {
        var map = level.map!;
        for (int x = 0; x < map.size.x; x++)
            for (int y = 0; y < map.size.y; y++)
            {
                var dot = map.GetMapDot(new Int2(x, y));
                if (dot?.dotMode != DotMode.Start) continue;
                foreach (var n in MapNeighbours.Of(map.levelMode, map.size, new Int2(x, y)))
                    if (map.GetMapDot(n) is { dotMode: DotMode.Single } next && (next.colorIndexs[0] == 0 || next.colorIndexs[0] == dot.colorIndexs[0]))
                        return (new Int2(x, y), n);
            }
        throw new InvalidOperationException("no start dot with a free neighbour");
    }

    /// <summary>Where a node stands in the window, by the board's layout rules and camera fit (scene values of the shipped game).</summary>
    private static Vec2 NodePixel(Level level, Int2 id)
    {
        const float squareD = 1.75f, hexaD = 2f;
        (float top, float bottom, float left, float right) pad = (3.2f, 3.4f, 1.1f, 1.1f);
        var m = level.map!;
        bool hexa = m.levelMode == MapMode.Hexa;
        float d = hexa ? hexaD : squareD, c = hexaD * 1.7320509f;
        int w = m.size.x, h = m.size.y;
        Vec2 origin = hexa ? new Vec2(c * (w - 1) * 0.5f, d * (h - 1) - d) / -2f : -d * new Vec2((w - 1) / 2f, (h - 1) / 2f);
        Vec2 world = hexa ? new Vec2(c * id.x * 0.5f, id.y * d - (id.x % 2 == 1 ? d * 0.5f : 0)) + origin : new Vec2(id.x * d, id.y * d) + origin;
        var extent = hexa ? new Vec2(c * (w - 1) * 0.5f, d * (h - 1)) : new Vec2((w - 1) * d, (h - 1) * d);
        var upper = extent + origin;
        float hw = MathF.Max(-origin.x + pad.left, upper.x + pad.right), hh = MathF.Max(-origin.y + pad.top, upper.y + pad.bottom);
        float size = MathF.Max(7f, MathF.Max(hw / (Width / (float)Height), hh));
        float k = Height / 2f / size;
        return new Vec2(Width / 2f + world.x * k, Height / 2f - world.y * k);
    }

    private static string FindWindow(Process game)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 30 && !game.HasExited)
        {
            var s = Start("xdotool", "search", "--onlyvisible", "--name", "Dotweave");
            var id = s.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            s.WaitForExit();
            if (id != null) return id.Trim();
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("the game's window did not appear");
    }

    private static void Xdo(params string[] args)
    {
        var p = Start("xdotool", args);
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
    }

    private static Process Start(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, program)));

    /// <summary>The largest board of the shipped catalogue, also written alone to a level file for the window run.</summary>
    private static (Level level, string file) LargestLevel(string dir)
    {
        var levels = LevelCatalogue.Load(new GameOptions { DataDir = dir }, new Log(null, console: false));
        var largest = levels.OrderByDescending(l => l.map!.size.x * l.map.size.y).First();
        var all = JsonNode.Parse(File.ReadAllText(LevelCatalogue.ShippedFile))!.AsArray();
        var node = all.First(n => n!["index"]!.GetValue<int>() == largest.index)!.DeepClone();
        node["index"] = 0;
        var file = Path.Combine(dir, "largest-level.json");
        File.WriteAllText(file, new JsonArray(node).ToJsonString());
        return (largest, file);
    }

    /// <summary>A temporary folder, removed afterwards.</summary>
    private sealed class WorkFolder : IDisposable
    {
        public WorkFolder(string? parent = null)
        {
            Path = System.IO.Path.Combine(parent ?? System.IO.Path.GetTempPath(), "dotweave-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
