using Dotweave.Levels.Solving;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Generating;

/// <summary>
/// How hard a level is, by what the solver had to do to solve it from its nodes and prove there is
/// no other solution: the guesses its search made and the links and colours it deduced. A level
/// with no guesses follows from its nodes by reasoning alone; every guess is a place where a
/// player has to look ahead.
/// </summary>
public sealed record LevelDifficulty(string Outcome, long Branches, long Deductions)
{
    /// <summary>
    /// Search steps a measurement may take. Counted in steps, not time, so a level measures the
    /// same on every machine however busy it is.
    /// </summary>
    public const long MaxSteps = 400_000;

    public bool Unique => Outcome == LevelSolver.Unique;

    public static LevelDifficulty Of(Map map)
    {
        var board = new Map { levelMode = map.levelMode, size = map.size, dots = map.dots };
        // The step budget ends a run long before this; the clock is only a backstop. The proof
        // guesses in the plain order throughout: the look-ahead's trials would hide the guesses a
        // player has to make, and the counts would change with every change to how it picks them.
        var result = LevelSolver.SolveUnique(board, TimeSpan.FromMinutes(10), MaxSteps, lookAhead: false);
        return new LevelDifficulty(result.Outcome, result.Branches, result.Deductions);
    }

    /// <summary>What levels are ordered by: guesses first; among levels that need as many, the one with more to deduce is harder.</summary>
    public (long Branches, long Deductions) Order => (Branches, Deductions);
}
