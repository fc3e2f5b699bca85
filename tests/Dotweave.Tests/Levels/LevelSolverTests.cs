using Dotweave.Content;
using Dotweave.Levels.Generating;
using Dotweave.Levels.Solving;
using static Dotweave.Tests.Levels.LevelFixtures;

namespace Dotweave.Tests.Levels;

public sealed class LevelSolverTests
{
    /// <summary>Solves the board with its hint taken away and checks the answer by the validator's replay.</summary>
    private static SolveResult SolveFromNodes(Level level)
    {
        var copy = Copy(level);
        copy.map!.hint = new MapHint();
        var result = LevelSolver.Solve(copy.map, timeLimit: TimeSpan.FromSeconds(20));
        if (result.Solved)
        {
            copy.map.hint = result.Hint!;
            Assert.Empty(LevelValidator.Validate(copy, 0).Select(f => f.Message));
        }
        return result;
    }

    [Fact]
    public void Every_shipped_level_is_solved_from_its_nodes_alone()
    {
        var levels = LevelFile.Read(LevelCatalogue.ShippedFile);
        var unsolved = levels.Select((l, i) => (i, SolveFromNodes(l))).Where(r => !r.Item2.Solved).Select(r => r.i).ToList();
        Assert.Empty(unsolved);
    }

    [Fact]
    public void Crossings_teleports_and_one_colour_nodes_are_solved_by_the_rules()
    {
        var result = SolveFromNodes(AllKinds());
        Assert.True(result.Solved);
        var one = result.Hint!.GetHintColor(1)!.dots;
        // Colour 1 must pass the node only it admits, coming out of the teleport pair (it may then
        // cross itself at the crossing, as a drag may).
        Assert.Contains(new Int2(2, 1), one);
    }

    [Fact]
    public void A_crossing_that_wants_the_later_path_first_keeps_the_earlier_path_out()
    {
        // The crossing admits colour 1 first, but colour 2's start comes first on the board, so
        // colour 2 may not be the path through it first when the paths are played in board order.
        var level = With(AllKinds(), l => l.map!.dots[4].colorIndexs[0] = 1);
        var result = SolveFromNodes(level);
        Assert.True(result.Solved);
        Assert.DoesNotContain(new Int2(1, 1), result.Hint!.GetHintColor(2)!.dots);
    }

    [Fact]
    public void A_board_a_colour_cannot_finish_has_no_solution()
    {
        // The node in the far corner admits only colour 2, whose start is walled in by holes.
        var level = PathLevelBuilder.Build(MapMode.Square, new Int2(3, 3), new Dictionary<int, List<Int2>>
        {
            [1] = Ids((0, 0), (1, 0), (2, 0), (2, 1), (1, 1), (0, 1), (0, 2), (1, 2), (2, 2)),
        }, new Dictionary<Int2, MapDot> { [new Int2(2, 2)] = PathLevelBuilder.Dot(DotMode.Single, 1) });
        level.map!.dots[8] = PathLevelBuilder.Dot(DotMode.Single, 2);
        level.map.dots[1] = PathLevelBuilder.Dot(DotMode.Start, 2);
        level.map.dots[2] = PathLevelBuilder.Dot(DotMode.Hide);
        level.map.dots[4] = PathLevelBuilder.Dot(DotMode.Hide);
        Assert.Equal("no solution", SolveFromNodes(level).Outcome);
    }

    [Theory]
    [InlineData(MapMode.Square, 8, 8, 6, 3)]
    [InlineData(MapMode.Hexa, 7, 8, 6, 3)]
    // Classic boards far larger than any shipped one: the size a designer may convert.
    [InlineData(MapMode.Square, 40, 20, 30, 1)]
    [InlineData(MapMode.Square, 20, 20, 15, 2)]
    [InlineData(MapMode.Hexa, 30, 30, 40, 1)]
    public void Boards_the_tool_never_made_are_solved_too(MapMode mode, int w, int h, int colours, int seed)
    {
        var level = new LevelGenerator(seed).Generate(new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = colours, FixedEnds = 1, MaxLengthRatio = 6 })!;
        Assert.True(SolveFromNodes(level).Solved);
    }

    [Theory]
    // 40x20 with free path ends: the reshaping race runs beside the search from the start.
    [InlineData(40, 20, 30, 2, new[] { 6, 6, 3 })]
    // 10x10: the search's first turn does not settle it, and the race joins in.
    [InlineData(10, 10, 8, 17, new[] { 6, 3 })]
    public void An_open_board_gets_the_same_solution_on_every_run_and_any_number_of_threads(int w, int h, int colours, int seed, int[] threads)
    {
        // The race's runs take very different times, and on these boards the first to finish
        // once gave one solution on one thread and another on six.
        var map = new LevelGenerator(seed).Generate(new GeneratorOptions { Width = w, Height = h, Colours = colours, FixedEnds = 1, MaxLengthRatio = 8 })!.map!;
        var board = new Map { levelMode = map.levelMode, size = map.size, dots = map.dots };
        string Solution(int threads)
        {
            var result = LevelSolver.Solve(board, TimeSpan.FromSeconds(60), threads);
            Assert.True(result.Solved, result.Outcome);
            board.hint = result.Hint!;
            Assert.Empty(LevelValidator.ValidateSolution(board, 0).Select(f => f.Message));
            return string.Join(" ", result.Hint!.hintColors.Select(c => c.colorIndex + ":" + string.Join(",", c.dots.Select(d => $"{d.x}.{d.y}"))));
        }
        var alone = Solution(1);
        Assert.All(threads, count => Assert.Equal(alone, Solution(count)));
    }

    [Fact]
    public void A_path_may_pass_the_node_only_it_admits_and_end_beyond_it()
    {
        // A row of four: the one-colour node is third, so the only solution runs past it.
        var level = PathLevelBuilder.Build(MapMode.Square, new Int2(4, 1), new Dictionary<int, List<Int2>>
        {
            [1] = Ids((0, 0), (1, 0), (2, 0), (3, 0)),
        }, new Dictionary<Int2, MapDot> { [new Int2(2, 0)] = PathLevelBuilder.Dot(DotMode.Single, 1) });
        var result = SolveFromNodes(level);
        Assert.True(result.Solved);
        Assert.Equal(Ids((0, 0), (1, 0), (2, 0), (3, 0)), result.Hint!.GetHintColor(1)!.dots);
    }

    [Fact]
    public void A_large_board_with_a_node_its_colour_cannot_reach_has_no_solution()
    {
        // The top corner admits only colour 1 and its two neighbours are holes: no search could
        // fill it, which must be reported as such rather than searched for until the time runs out.
        var level = new LevelGenerator(1).Generate(new GeneratorOptions { Width = 20, Height = 20, Colours = 15, FixedEnds = 1, MaxLengthRatio = 6 })!;
        var map = level.map!;
        int Index(int x, int y) => x * 20 + y;
        map.dots[Index(19, 19)] = PathLevelBuilder.Dot(DotMode.Single, map.hint.hintColors[0].colorIndex);
        map.dots[Index(18, 19)] = PathLevelBuilder.Dot(DotMode.Hide);
        map.dots[Index(19, 18)] = PathLevelBuilder.Dot(DotMode.Hide);
        Assert.Empty(LevelValidator.ValidateBoard(level, 0));
        Assert.Equal("no solution", SolveFromNodes(level).Outcome);
    }

    [Fact]
    public void The_exact_sweep_solves_every_small_board_it_is_given()
    {
        // Square and hexagonal boards of every small shape, some with holes, as the sweep alone
        // sees them: a wrong "failed before" memory or a missed link would leave one unsolved.
        var unsolved = new List<string>();
        foreach (var mode in new[] { MapMode.Square, MapMode.Hexa })
            for (int w = 3; w <= 7; w++)
                for (int h = 3; h <= 7; h++)
                    for (int seed = 0; seed < 4; seed++)
                    {
                        var options = new GeneratorOptions { Mode = mode, Width = w, Height = h, Colours = Math.Max(2, w * h / 9), Holes = (w + h) % 3, FixedEnds = 0.5, MaxLengthRatio = 8, MinPathLength = 2 };
                        var level = new LevelGenerator(w * 100 + h * 10 + seed).Generate(options);
                        if (level == null) continue;
                        var map = level.map!;
                        var board = new Map { levelMode = map.levelMode, size = map.size, dots = map.dots };
                        var result = FrontierSearch.Solve(board, timeLimit: TimeSpan.FromSeconds(20));
                        board.hint = result.Hint ?? new MapHint();
                        if (!result.Solved || LevelValidator.ValidateSolution(board, 0).Count > 0) unsolved.Add($"{mode} {w}x{h} #{seed}: {result.Outcome}");
                    }
        Assert.Empty(unsolved);
    }

    private static Level With(Level level, Action<Level> change)
    {
        change(level);
        return level;
    }
}
