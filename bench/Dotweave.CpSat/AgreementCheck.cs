using Dotweave.Levels.Generating;
using Dotweave.Levels.Solving;
using Dotweave.Puzzle;

namespace Dotweave.CpSat;

/// <summary>
/// The two solvers must give the same count (none, one, more) on boards small enough to reason
/// about by hand, and on generated small boards of every kind with and without extra one-colour
/// nodes (which leave many of them with no solution). Each solution found replays through the
/// validator. A figure from <see cref="SolverBench"/> means something only while this passes.
/// </summary>
public static class AgreementCheck
{
    private static Map Board(MapMode mode, int w, int h, params (int X, int Y, DotMode Mode, int A, int B)[] dots)
    {
        var map = new Map { levelMode = mode, size = new Int2(w, h) };
        for (int i = 0; i < w * h; i++) map.dots.Add(PathLevelBuilder.Dot(DotMode.Single));
        foreach (var d in dots) map.dots[d.X * h + d.Y] = PathLevelBuilder.Dot(d.Mode, d.A, d.B);
        return map;
    }

    /// <summary>A 3x2 board with one solution, for the first call that loads everything.</summary>
    public static Map WarmUpBoard() => Board(MapMode.Square, 3, 2, (0, 0, DotMode.Start, 1, 0), (0, 1, DotMode.Single, 1, 0), (2, 0, DotMode.Start, 2, 0), (2, 1, DotMode.Single, 2, 0));

    private static IEnumerable<(string Name, Map Map, int Expected)> HandMade()
    {
        const DotMode S = DotMode.Start, O = DotMode.Single, M = DotMode.Multi, T = DotMode.Teleport, H = DotMode.Hide;
        yield return ("a row from its end", Board(MapMode.Square, 3, 1, (0, 0, S, 1, 0)), 1);
        yield return ("a row from its middle", Board(MapMode.Square, 3, 1, (1, 0, S, 1, 0)), 0);
        yield return ("a start left alone", Board(MapMode.Square, 3, 1, (0, 0, S, 1, 0), (2, 0, S, 2, 0), (1, 0, O, 1, 0)), 1);
        yield return ("round a square either way", Board(MapMode.Square, 2, 2, (0, 0, S, 1, 0)), 2);
        yield return ("a node only a missing path may enter", Board(MapMode.Square, 3, 1, (0, 0, S, 1, 0), (1, 0, S, 2, 0), (2, 0, O, 1, 0)), 0);
        yield return ("a crossing in a plus", Board(MapMode.Square, 3, 3, (1, 0, S, 1, 0), (0, 1, S, 2, 0), (1, 1, M, 0, 0), (0, 0, H, 0, 0), (2, 0, H, 0, 0), (0, 2, H, 0, 0), (2, 2, H, 0, 0)), 2);
        yield return ("a crossing taken in start order", Board(MapMode.Square, 3, 3, (1, 0, S, 1, 0), (0, 1, S, 2, 0), (1, 1, M, 2, 1), (1, 2, O, 1, 0), (2, 1, O, 2, 0), (0, 0, H, 0, 0), (2, 0, H, 0, 0), (0, 2, H, 0, 0), (2, 2, H, 0, 0)), 1);
        yield return ("a crossing whose first path must be the later start", Board(MapMode.Square, 3, 3, (1, 0, S, 1, 0), (0, 1, S, 2, 0), (1, 1, M, 1, 2), (1, 2, O, 1, 0), (2, 1, O, 2, 0), (0, 0, H, 0, 0), (2, 0, H, 0, 0), (0, 2, H, 0, 0), (2, 2, H, 0, 0)), 0);
        yield return ("out of a crossing and straight back is a step back", Board(MapMode.Square, 3, 1, (0, 0, S, 1, 0), (1, 0, M, 0, 0)), 0);
        yield return ("a teleport pair and on", Board(MapMode.Square, 4, 1, (0, 0, S, 1, 0), (1, 0, T, 0, 0), (3, 0, T, 0, 0)), 1);
        yield return ("side by side teleports", Board(MapMode.Square, 3, 1, (0, 0, S, 1, 0), (1, 0, T, 0, 0), (2, 0, T, 0, 0)), 1);
        // Once level 53 of the catalogue: colour 4 may stop on its one-colour node or run past it, and colour 1 takes what it leaves.
        yield return ("a path past its one-colour node", Board(MapMode.Square, 5, 5, (1, 4, S, 1, 0), (2, 4, H, 0, 0), (4, 4, O, 3, 0), (4, 3, O, 2, 0), (0, 2, O, 4, 0), (1, 2, O, 1, 0), (2, 2, S, 3, 0), (3, 2, S, 2, 0), (1, 1, S, 4, 0)), 2);
        yield return ("a hexagonal rhombus", Board(MapMode.Hexa, 2, 2, (0, 0, S, 1, 0), (1, 1, O, 1, 0)), 2);
    }

    /// <summary>Both solvers' answers on a run of boards: the tally, and what they disagree on.</summary>
    private sealed class Agreement
    {
        private readonly List<string> _wrong = [];
        private readonly List<Level> _disputed = [];
        private readonly int[] _tally = new int[3];
        private int _boards;

        public void Compare(string name, Map map, int expected)
        {
            _boards++;
            var ours = LevelSolver.SolveUnique(map, TimeSpan.FromSeconds(20));
            var theirs = CpSatSolver.Solve(map, unique: true, workers: 1, TimeSpan.FromSeconds(20));
            int count = theirs.Outcome == LevelSolver.None ? 0 : theirs.Solutions;
            if (!ours.Proven || !theirs.Proven) _wrong.Add($"{name}: not settled (ours {ours.Outcome}, cpsat {theirs.Outcome})");
            else if (ours.Outcome != theirs.Outcome)
            {
                _wrong.Add($"{name}: ours {ours.Outcome}, cpsat {theirs.Outcome}");
                foreach (var hint in new[] { theirs.Hint, theirs.Second }.OfType<MapHint>())
                    _disputed.Add(new Level { index = _boards, map = new Map { levelMode = map.levelMode, size = map.size, dots = map.dots, hint = hint } });
            }
            else if (expected >= 0 && count != expected) _wrong.Add($"{name}: both say {ours.Outcome}, expected {expected} solutions");
            else _tally[Math.Min(count, 2)]++;
            foreach (var hint in new[] { theirs.Hint, theirs.Second }.OfType<MapHint>())
            {
                var findings = LevelValidator.ValidateSolution(new Map { levelMode = map.levelMode, size = map.size, dots = map.dots, hint = hint }, 0);
                if (findings.Count > 0) _wrong.Add($"{name}: a cpsat solution does not replay: {findings[0].Message}");
            }
        }

        /// <param name="evidence">Where to write each board the two disagree on, once with each CP-SAT solution, or null.</param>
        public int Report(string? evidence)
        {
            foreach (var line in _wrong) Console.WriteLine("DISAGREE " + line);
            if (evidence != null && _disputed.Count > 0)
            {
                LevelFile.Write(evidence, _disputed);
                Console.WriteLine($"the boards in dispute, with CP-SAT's solutions: {evidence}");
            }
            Console.WriteLine($"{_boards} boards: {_tally[0]} with no solution, {_tally[1]} with one, {_tally[2]} with more; {_wrong.Count} disagreements");
            return _wrong.Count == 0 ? 0 : 1;
        }
    }

    /// <summary>Every level of some level files, from its nodes alone (<c>cross FILE... [--out OUT]</c>).</summary>
    public static int Cross(string[] args)
    {
        string? evidence = null;
        var files = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) evidence = args[++i];
            else files.Add(args[i]);
        }
        if (files.Count == 0) throw new ArgumentException("usage: cross FILE... [--out OUT]");
        var agreement = new Agreement();
        foreach (var file in files)
        {
            var levels = LevelFile.Read(file);
            for (int i = 0; i < levels.Count; i++)
            {
                var map = levels[i].map!;
                agreement.Compare($"{Path.GetFileName(file)} level {i}", new Map { levelMode = map.levelMode, size = map.size, dots = map.dots }, -1);
            }
        }
        return agreement.Report(evidence);
    }

    /// <param name="evidence">Where to write each board the two disagree on, once with each CP-SAT solution, or null.</param>
    public static int Run(string? evidence = null)
    {
        var agreement = new Agreement();
        void Compare(string name, Map map, int expected) => agreement.Compare(name, map, expected);

        foreach (var (name, map, expected) in HandMade()) Compare(name, map, expected);

        int seed = 0;
        foreach (var mode in new[] { MapMode.Square, MapMode.Hexa })
            foreach (var (w, h) in new[] { (3, 3), (4, 4), (5, 4), (6, 6) })
                foreach (var options in new[]
                {
                    new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = 2, MinPathLength = 2 },
                    new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = 3, FixedEnds = 1, MinPathLength = 2 },
                    new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = 2, Multi = 1, MinPathLength = 2 },
                    new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = 3, Multi = 2, FixedEnds = 1, MinPathLength = 2 },
                    new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = 2, Teleport = true, MinPathLength = 2 },
                    new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = 3, Teleport = true, Multi = 1, Holes = 1, FixedEnds = 0.5, MinPathLength = 2 },
                })
                {
                    var level = new LevelGenerator(++seed).Generate(options);
                    if (level == null) continue;
                    var map = new Map { levelMode = mode, size = level.map!.size, dots = level.map.dots };
                    Compare($"{mode} {w}x{h} seed {seed}", map, -1);
                    // The same board with one node pinned to another colour: often no solution at all.
                    var rng = new Random(seed);
                    var dots = map.dots.Select(d => PathLevelBuilder.Dot(d.dotMode, d.colorIndexs[0], d.colorIndexs[1])).ToList();
                    var open = Enumerable.Range(0, dots.Count).Where(i => dots[i].dotMode == DotMode.Single && dots[i].colorIndexs[0] == 0).ToList();
                    if (open.Count == 0) continue;
                    dots[open[rng.Next(open.Count)]].colorIndexs[0] = 1 + rng.Next(options.Colours);
                    Compare($"{mode} {w}x{h} seed {seed}, one node pinned", new Map { levelMode = mode, size = map.size, dots = dots }, -1);
                    // And with two thirds of its open nodes pinned to the colour the generator laid there: often one solution.
                    var laid = level.map.dots.Select(d => PathLevelBuilder.Dot(d.dotMode, d.colorIndexs[0], d.colorIndexs[1])).ToList();
                    foreach (var path in level.map.hint.hintColors)
                        foreach (var id in path.dots)
                        {
                            var dot = laid[id.x * h + id.y];
                            if (dot.dotMode == DotMode.Single && dot.colorIndexs[0] == 0 && rng.Next(3) != 0) dot.colorIndexs[0] = path.colorIndex;
                        }
                    Compare($"{mode} {w}x{h} seed {seed}, two thirds pinned", new Map { levelMode = mode, size = map.size, dots = laid }, -1);
                }

        // Small boards the tool's unique mode made: the solver was satisfied with each, so here
        // a second solution it missed would show.
        foreach (var mode in new[] { MapMode.Square, MapMode.Hexa })
            foreach (var (w, h) in new[] { (4, 4), (5, 5), (6, 6) })
                for (int k = 0; k < 8; k++)
                {
                    var options = new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = w - 1, FixedEnds = 1, MinPathLength = 2 };
                    var level = new UniqueLevels(++seed).Generate(options);
                    if (level == null) continue;
                    Compare($"unique mode {mode} {w}x{h} seed {seed}", new Map { levelMode = mode, size = level.map!.size, dots = level.map.dots }, -1);
                }

        return agreement.Report(evidence);
    }
}
