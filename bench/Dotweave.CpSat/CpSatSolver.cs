using System.Diagnostics;
using System.Globalization;
using Dotweave.Levels.Solving;
using Dotweave.Puzzle;
using Google.OrTools.Sat;

namespace Dotweave.CpSat;

/// <summary>
/// Solves a board with CP-SAT through <see cref="RouteModel"/>, and proves a solution unique by
/// forbidding it and having CP-SAT prove the rest of the board empty. Outcomes use the level
/// tool's words, so the two solvers' answers compare directly. The time includes building the model.
/// </summary>
public static class CpSatSolver
{
    /// <param name="workers">CP-SAT's search workers; 0 leaves the number to CP-SAT.</param>
    public static SolveResult Solve(Map map, bool unique, int workers, TimeSpan timeLimit, RouteModel.Colouring colouring = RouteModel.Colouring.OneNumber)
    {
        var clock = Stopwatch.StartNew();
        var model = new RouteModel(map, colouring);
        if (model.ImpossibleFromStart) return new SolveResult(false, null, 0, clock.Elapsed, LevelSolver.None);
        var solver = new CpSolver();
        long branches = 0;
        CpSolverStatus Run()
        {
            double left = Math.Max(0.001, (timeLimit - clock.Elapsed).TotalSeconds);
            var parameters = string.Create(CultureInfo.InvariantCulture, $"max_time_in_seconds:{left}");
            if (workers > 0) parameters += string.Create(CultureInfo.InvariantCulture, $",num_workers:{workers}");
            solver.StringParameters = parameters;
            var status = solver.Solve(model.Model);
            branches += solver.NumBranches();
            return status;
        }

        var status = Run();
        if (status == CpSolverStatus.Infeasible) return new SolveResult(false, null, branches, clock.Elapsed, LevelSolver.None) { Solutions = 0 };
        if (status is not (CpSolverStatus.Optimal or CpSolverStatus.Feasible))
            return new SolveResult(false, null, branches, clock.Elapsed, status == CpSolverStatus.ModelInvalid ? "model invalid" : LevelSolver.GaveUp);
        var found = model.ReadSolution(solver);
        if (!unique) return new SolveResult(true, found, branches, clock.Elapsed, LevelSolver.Found) { Solutions = 1 };

        // Forbid what was found and ask again. A path that crosses itself at a crossing may pass
        // its two halves either way round, which lays the same paths: forbid that too and go on.
        while (true)
        {
            model.Forbid(model.UsedArcs(solver));
            status = Run();
            if (status == CpSolverStatus.Infeasible)
                return new SolveResult(true, found, branches, clock.Elapsed, LevelSolver.Unique) { Solutions = 1 };
            if (status is not (CpSolverStatus.Optimal or CpSolverStatus.Feasible))
                return new SolveResult(true, found, branches, clock.Elapsed, LevelSolver.GaveUp) { Solutions = 1 };
            var other = model.ReadSolution(solver);
            if (!SamePaths(found, other))
                return new SolveResult(true, found, branches, clock.Elapsed, LevelSolver.NotUnique) { Solutions = 2, Second = other };
        }
    }

    public static bool SamePaths(MapHint a, MapHint b) =>
        a.hintColors.Count == b.hintColors.Count
        && a.hintColors.Zip(b.hintColors).All(p => p.First.colorIndex == p.Second.colorIndex && p.First.dots.SequenceEqual(p.Second.dots));
}
