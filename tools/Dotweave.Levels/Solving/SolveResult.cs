using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// What a solver run found: the solution (in board order) or why there is none. When the run was
/// asked to prove the solution unique, <see cref="Solutions"/> is 1 for a proven single solution
/// and 2 when a second one was found (<see cref="Second"/>).
/// </summary>
public sealed record SolveResult(bool Solved, MapHint? Hint, long Nodes, TimeSpan Elapsed, string Outcome)
{
    public int Solutions { get; init; }
    public MapHint? Second { get; init; }

    /// <summary>
    /// What the solver had to do: links and colours it deduced by the rules, and guesses it made in
    /// its search (a guess that failed is undone, its deductions still counted). Zero guesses means
    /// the board follows from its nodes by reasoning alone; a measure of how hard a level is.
    /// </summary>
    public long Deductions { get; init; }

    public long Branches { get; init; }

    /// <summary>The run finished its search rather than stopping at the time limit.</summary>
    public bool Proven => Outcome != LevelSolver.GaveUp;
}
