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

    /// <summary>The run finished its search rather than stopping at the time limit.</summary>
    public bool Proven => Outcome != LevelSolver.GaveUp;
}
