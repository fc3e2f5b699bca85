using Dotweave.Levels.Commands;
using Dotweave.Levels.Generating;
using Dotweave.Levels.Solving;
using static Dotweave.Tests.Levels.LevelFixtures;

namespace Dotweave.Tests.Levels;

/// <summary>
/// Counting solutions: the solver's count (none, one, more) against a brute-force count that lays
/// the paths in start order step by step on the puzzle's own nodes and rules, on boards small
/// enough to enumerate; then the bench set and the generator that makes such levels.
/// </summary>
[Collection(LevelToolCollection.Name)]
public sealed class UniqueSolutionTests
{
    /// <summary>
    /// Every way to fill the board, up to <paramref name="cap"/>, by plain enumeration on the
    /// puzzle's own nodes and rules: paths laid in the order of their starts, step by step onto any
    /// neighbour the node rules admit (a teleport carries the path on), each free to stop anywhere.
    /// </summary>
    private static int BruteForce(Map map, int cap = 3)
    {
        var nodes = BoardNode.Build(map);
        int h = map.size.y;
        var starts = nodes.Where(n => n.Dot.dotMode == DotMode.Start).ToList();
        var neighbours = MapNeighbours.IndexTable(map.levelMode, map.size);
        int found = 0;

        void Grow(int p, List<BoardNode> path)
        {
            if (found >= cap) return;
            // Stop here: the next colour's path, or the end of the board.
            if (p + 1 < starts.Count) Grow(p + 1, [starts[p + 1]]);
            else if (BoardRules.IsComplete(nodes)) found++;
            int colour = starts[p].Dot.colorIndexs[0];
            var end = path[^1];
            foreach (int j in neighbours[end.Id.x * h + end.Id.y])
            {
                var next = nodes[j];
                if (PathRules.IsStepBack(path, next) || !NodeRules.Admits(next, colour)) continue;
                int before = path.Count;
                PathRules.Extend(path, next, colour);
                Grow(p, path);
                for (int k = path.Count - 1; k >= before; k--) path[k].DisconnectTo(colour);
                path.RemoveRange(before, path.Count - before);
            }
        }

        if (starts.Count > 0) Grow(0, [starts[0]]);
        return found;
    }

    private static Map Board(MapMode mode, int w, int h, params (int x, int y, DotMode mode, int a, int b)[] dots)
    {
        var map = new Map { levelMode = mode, size = new Int2(w, h) };
        for (int i = 0; i < w * h; i++) map.dots.Add(PathLevelBuilder.Dot(DotMode.Single));
        foreach (var d in dots) map.dots[d.x * h + d.y] = PathLevelBuilder.Dot(d.mode, d.a, d.b);
        return map;
    }

    /// <summary>
    /// The start meets two forced stretches, and the only solution enters one at the end the flood
    /// from the start does not reach first, leaves it at the other, and runs through the second.
    /// </summary>
    private static Map Stretches(bool mirrored)
    {
        var dots = new List<(int x, int y, DotMode mode, int a, int b)>
        {
            (1, 2, DotMode.Start, 1, 0), (0, 0, DotMode.Hide, 0, 0), (1, 0, DotMode.Hide, 0, 0), (2, 4, DotMode.Start, 2, 0),
        };
        foreach (var (x, y) in new[] { (2, 0), (0, 1), (1, 1), (2, 1), (0, 2), (2, 2), (0, 3), (1, 3), (2, 3) }) dots.Add((x, y, DotMode.Single, 1, 0));
        return Board(MapMode.Square, 3, 5, dots.Select(d => mirrored ? (2 - d.x, d.y, d.mode, d.a, d.b) : d).ToArray());
    }

    /// <summary>
    /// A 5x3 board walled down the middle but for one gap: colour 1 starts bottom left and must
    /// reach the node only it admits bottom right; colour 2 starts top left.
    /// </summary>
    private static Map Gap(params (int x, int y, DotMode mode, int a, int b)[] more) =>
        Board(MapMode.Square, 5, 3, [(2, 0, DotMode.Hide, 0, 0), (2, 2, DotMode.Hide, 0, 0), (0, 0, DotMode.Start, 1, 0), (4, 0, DotMode.Single, 1, 0), (0, 2, DotMode.Start, 2, 0), .. more]);

    public static TheoryData<string, Map, int> SmallBoards() => new()
    {
        { "a row filled from its end", Board(MapMode.Square, 3, 1, (0, 0, DotMode.Start, 1, 0)), 1 },
        { "a row started in the middle", Board(MapMode.Square, 3, 1, (1, 0, DotMode.Start, 1, 0)), 0 },
        { "a square walked either way round", Board(MapMode.Square, 2, 2, (0, 0, DotMode.Start, 1, 0)), 2 },
        { "two colours, either sharing the last node", Board(MapMode.Square, 2, 2, (0, 0, DotMode.Start, 1, 0), (0, 1, DotMode.Single, 1, 0), (1, 0, DotMode.Start, 2, 0)), 2 },
        { "a node no colour may reach", Board(MapMode.Square, 3, 1, (0, 0, DotMode.Start, 1, 0), (2, 0, DotMode.Single, 2, 0)), 0 },
        { "a crossing two paths pass", Board(MapMode.Square, 3, 3, (1, 0, DotMode.Start, 1, 0), (0, 1, DotMode.Start, 2, 0), (1, 1, DotMode.Multi, 0, 0), (0, 0, DotMode.Hide, 0, 0), (2, 0, DotMode.Hide, 0, 0), (0, 2, DotMode.Hide, 0, 0), (2, 2, DotMode.Hide, 0, 0)), 2 },
        { "a path through a teleport pair and back", Board(MapMode.Square, 4, 1, (0, 0, DotMode.Start, 1, 0), (1, 0, DotMode.Teleport, 0, 0), (3, 0, DotMode.Teleport, 0, 0)), 1 },
        { "a hexagonal rhombus", Board(MapMode.Hexa, 2, 2, (0, 0, DotMode.Start, 1, 0), (1, 1, DotMode.Single, 1, 0)), 2 },
        { "a path that runs a stretch the other way than the flood first met it", Stretches(false), 2 },
        { "the same mirrored", Stretches(true), 2 },
        { "two colours that must both pass one gap", Gap((4, 2, DotMode.Single, 2, 0)), 0 },
        { "a gap one colour must pass, the other free to stay", Gap((0, 1, DotMode.Single, 2, 0)), -1 },
        // A path's nodes alternate between the two shades of a chess board, so the shades of the
        // nodes in play decide where the paths may end.
        { "a 3x3 square started beside a corner: one shade short", Board(MapMode.Square, 3, 3, (1, 0, DotMode.Start, 1, 0)), 0 },
        { "two colours round two holes of one shade: every end would need the same shade", Board(MapMode.Square, 4, 4, (0, 0, DotMode.Hide, 0, 0), (3, 3, DotMode.Hide, 0, 0), (1, 0, DotMode.Start, 1, 0), (2, 0, DotMode.Start, 2, 0)), 0 },
        { "two holes of the two shades: the shades add up and the path has more than one way", Board(MapMode.Square, 4, 4, (0, 0, DotMode.Hide, 0, 0), (3, 0, DotMode.Hide, 0, 0), (1, 0, DotMode.Start, 1, 0)), 2 },
        { "the kinds fixture", AllKinds().map!, -1 },
    };

    [Theory]
    [MemberData(nameof(SmallBoards))]
    public void The_solver_counts_none_one_or_more_as_plain_enumeration_does(string board, Map map, int expected)
    {
        var nodesOnly = new Map { levelMode = map.levelMode, size = map.size, dots = map.dots };
        int brute = BruteForce(nodesOnly);
        if (expected >= 0) Assert.Equal(expected, Math.Min(brute, 2));
        var result = LevelSolver.SolveUnique(nodesOnly, TimeSpan.FromSeconds(20));
        Assert.True(result.Proven, board);
        Assert.Equal(Math.Min(brute, 2), result.Solutions);
        Assert.Equal(brute switch { 0 => LevelSolver.None, 1 => LevelSolver.Unique, _ => LevelSolver.NotUnique }, result.Outcome);
        foreach (var hint in new[] { result.Hint, result.Second }.OfType<MapHint>())
            Assert.Empty(LevelValidator.ValidateSolution(new Map { levelMode = map.levelMode, size = map.size, dots = map.dots, hint = hint }, 0));
        // The proof reports the order that finished first in steps; the look-ahead, run to its end, counts the same.
        Assert.Equal(Math.Min(brute, 2), LookAheadCount(nodesOnly));
    }

    /// <summary>Solutions, up to two, by a search that guesses by look-ahead alone and runs to its end.</summary>
    private static int LookAheadCount(Map map)
    {
        var search = new DeductionSearch(map);
        int count = search.Search(2, TimeSpan.FromSeconds(20), lookAhead: true).Count;
        Assert.False(search.TimedOut);
        return count;
    }

    [Fact]
    public void The_solver_counts_what_it_deduced_and_what_it_had_to_guess()
    {
        // A row from its end follows by reasoning alone; a square walked either way round needs a guess.
        var forced = LevelSolver.SolveUnique(Board(MapMode.Square, 5, 1, (0, 0, DotMode.Start, 1, 0)));
        Assert.Equal(LevelSolver.Unique, forced.Outcome);
        Assert.Equal(0, forced.Branches);
        Assert.True(forced.Deductions >= 4, $"{forced.Deductions} deductions");
        var open = LevelSolver.SolveUnique(Board(MapMode.Square, 2, 2, (0, 0, DotMode.Start, 1, 0)));
        Assert.Equal(LevelSolver.NotUnique, open.Outcome);
        Assert.True(open.Branches > 0);
        var solved = LevelSolver.Solve(Board(MapMode.Square, 4, 4, (0, 0, DotMode.Start, 1, 0), (3, 3, DotMode.Start, 2, 0)));
        Assert.True(solved.Solved);
        Assert.True(solved.Deductions + solved.Branches > 0);
    }

    [Fact]
    public void Generated_small_boards_of_every_kind_are_counted_as_plain_enumeration_counts_them()
    {
        // Boards the tool made without caring how many solutions they have: the count must agree.
        var wrong = new List<string>();
        int seed = 0;
        foreach (var mode in new[] { MapMode.Square, MapMode.Hexa })
            foreach (var (w, h) in new[] { (3, 3), (3, 4), (4, 4) })
                foreach (var options in new[]
                {
                    new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = 2, MinPathLength = 2 },
                    new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = 3, FixedEnds = 1, MinPathLength = 2 },
                    new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = 2, Multi = 1, MinPathLength = 2 },
                    new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = 2, Teleport = true, MinPathLength = 2 },
                })
                {
                    var level = new LevelGenerator(++seed).Generate(options);
                    if (level == null) continue;
                    var map = new Map { levelMode = mode, size = level.map!.size, dots = level.map.dots };
                    int brute = Math.Min(BruteForce(map), 2);
                    var result = LevelSolver.SolveUnique(map, TimeSpan.FromSeconds(20));
                    if (!result.Proven || result.Solutions != brute) wrong.Add($"{mode} {w}x{h} seed {seed}: enumeration {brute}, solver {result.Outcome}");
                    int lookAhead = LookAheadCount(map);
                    if (lookAhead != brute) wrong.Add($"{mode} {w}x{h} seed {seed}: enumeration {brute}, look-ahead {lookAhead}");
                }
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_sample_of_the_bench_set_is_proven_to_have_one_solution_each()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "benchlevels");
        var files = Directory.GetFiles(folder, "*.json");
        Assert.NotEmpty(files);
        var wrong = new List<string>();
        foreach (var file in files)
        {
            var level = LevelFile.Read(file)[0];
            var map = level.map!;
            if (map.size.x * map.size.y > 40 * 20) continue;
            // The few-long-paths boards take the solver thousands of guesses from 25x25 on, many
            // seconds each in a Debug build beside the other tests; the bench proves those.
            if (Path.GetFileName(file).StartsWith("long-", StringComparison.Ordinal) && map.size.x * map.size.y > 15 * 15) continue;
            var board = new Map { levelMode = map.levelMode, size = map.size, dots = map.dots };
            var result = LevelSolver.SolveUnique(board, TimeSpan.FromSeconds(20));
            board.hint = result.Hint ?? new MapHint();
            if (result.Outcome != LevelSolver.Unique || LevelValidator.ValidateSolution(board, 0).Count > 0) wrong.Add($"{Path.GetFileName(file)}: {result.Outcome}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_proof_is_the_one_of_the_branching_order_that_needs_the_fewest_steps()
    {
        // A 10x10 board of long paths, where the three orders alone take 337 to 22,535 steps.
        var level = LevelFile.Read(Path.Combine(AppContext.BaseDirectory, "benchlevels", "long-10x10.json"))[1];
        var board = new Map { levelMode = level.map!.levelMode, size = level.map.size, dots = level.map.dots };
        var first = LevelSolver.SolveUnique(board, TimeSpan.FromSeconds(60));
        var again = LevelSolver.SolveUnique(board, TimeSpan.FromSeconds(60));
        Assert.Equal(LevelSolver.Unique, first.Outcome);
        Assert.Equal((first.Nodes, first.Deductions, first.Branches), (again.Nodes, again.Deductions, again.Branches));
        Assert.Equal(HintText(first.Hint!), HintText(again.Hint!));

        // Each order alone, stopped past the race's steps: the first to finish in the fewest gave its counts.
        var alone = new[] { (false, false), (false, true), (true, false) }.Select(order =>
        {
            var search = new DeductionSearch(board) { StepCap = first.Nodes };
            search.Search(2, TimeSpan.FromSeconds(60), order.Item1, long.MaxValue, order.Item2);
            return search;
        }).Where(s => !s.TimedOut).ToList();
        Assert.NotEmpty(alone);
        var best = alone.MinBy(s => s.Steps)!;
        Assert.Equal((best.Steps, best.Deductions, best.Branches), (first.Nodes, first.Deductions, first.Branches));
    }

    [Fact]
    public void The_floods_the_search_keeps_and_brings_back_after_undoing_are_the_floods_made_again()
    {
        // Boards of long paths, where most floods are kept, forgotten and brought back: places to
        // pass looked for (the 10x10s), free parts taken whole (few colours on a 36x20), a crossing
        // and a teleport; each branching order and the look-ahead, for a few hundred steps. The
        // checking search also gathers every flood step afresh, recounts the own stretch ends and
        // looks at every node after the floods, against what the search keeps of them.
        foreach (var (file, index) in new[] { ("long-10x10.json", 1), ("hexa-long-10x10.json", 1), ("long-36x20.json", 0), ("crossing-8x8.json", 0), ("teleport-8x8.json", 0) })
        {
            var level = LevelFile.Read(Path.Combine(AppContext.BaseDirectory, "benchlevels", file))[index];
            var board = new Map { levelMode = level.map!.levelMode, size = level.map.size, dots = level.map.dots };
            foreach (var (pathsFirst, lookAhead) in new[] { (false, false), (true, false), (false, true) })
            {
                var checking = new DeductionSearch(board) { CheckFloods = true, StepCap = 300 };
                checking.Search(2, TimeSpan.FromSeconds(60), pathsFirst, long.MaxValue, lookAhead);
                var plain = new DeductionSearch(board) { StepCap = 300 };
                plain.Search(2, TimeSpan.FromSeconds(60), pathsFirst, long.MaxValue, lookAhead);
                Assert.Equal((plain.Steps, plain.Deductions, plain.Branches), (checking.Steps, checking.Deductions, checking.Branches));
            }
        }
    }

    private static string HintText(MapHint hint) => string.Join(";", hint.hintColors.Select(c => c.colorIndex + ":" + string.Join(" ", c.dots.Select(d => $"{d.x},{d.y}"))));

    [Fact]
    public void Generate_unique_makes_the_same_file_from_the_same_seed_and_only_single_solution_levels()
    {
        var dir = Directory.CreateTempSubdirectory("dotweave-unique-");
        try
        {
            foreach (var options in new[]
            {
                new GeneratorOptions { Width = 7, Height = 7, Colours = 6, FixedEnds = 1 },
                new GeneratorOptions { Mode = MapMode.Hexa, Width = 7, Height = 7, Colours = 5, Multi = 1, Teleport = true, Holes = 2 },
            })
            {
                var first = Path.Combine(dir.FullName, "a.json");
                var second = Path.Combine(dir.FullName, "b.json");
                Assert.Equal(ExitCodes.Ok, GenerateCommand.Run(first, 5, 3, options, unique: true));
                Assert.Equal(ExitCodes.Ok, GenerateCommand.Run(second, 5, 3, options, unique: true));
                Assert.Equal(File.ReadAllText(first), File.ReadAllText(second));
                foreach (var level in LevelFile.Read(first))
                {
                    Assert.Empty(LevelValidator.Validate(level, 0));
                    var map = level.map!;
                    Assert.Equal(LevelSolver.Unique, LevelSolver.SolveUnique(new Map { levelMode = map.levelMode, size = map.size, dots = map.dots }).Outcome);
                }
            }
        }
        finally { dir.Delete(true); }
    }
}
