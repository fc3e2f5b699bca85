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
    /// <summary>
    /// What these boards want of CP-SAT, measured on the bench set: its presolve and its linear
    /// relaxation cost more than they save on a model this size, and branching by pseudo costs
    /// settles the routes a little sooner than its default order.
    /// </summary>
    public const string Tuned = "cp_model_presolve:false,linearization_level:0,search_branching:PSEUDO_COST_SEARCH";

    /// <summary>Of all the time spent so far: building models in C#, and the calls into CP-SAT (which pass the model on).</summary>
    public static TimeSpan BuildTime { get; private set; }

    public static TimeSpan SolveTime { get; private set; }

    public static int SolveCalls { get; private set; }

    /// <param name="workers">CP-SAT's search workers; 0 leaves the number to CP-SAT.</param>
    /// <param name="byNoGood">Prove a solution unique by forbidding it and solving again, rather than by one listing search (always so with more than one worker).</param>
    /// <param name="extraParameters">More CP-SAT parameters in its text form, e.g. "cp_model_presolve:false"; empty for CP-SAT's own defaults.</param>
    public static SolveResult Solve(Map map, bool unique, int workers, TimeSpan timeLimit, RouteModel.Colouring colouring = RouteModel.Colouring.OneNumber, string extraParameters = Tuned, bool byNoGood = false)
    {
        var clock = Stopwatch.StartNew();
        var model = new RouteModel(map, colouring);
        BuildTime += clock.Elapsed;
        if (model.ImpossibleFromStart) return new SolveResult(false, null, 0, clock.Elapsed, LevelSolver.None);
        var solver = new CpSolver();
        long branches = 0;
        CpSolverStatus Run(Listing? listing = null)
        {
            double left = Math.Max(0.001, (timeLimit - clock.Elapsed).TotalSeconds);
            var parameters = string.Create(CultureInfo.InvariantCulture, $"max_time_in_seconds:{left}");
            if (workers > 0) parameters += string.Create(CultureInfo.InvariantCulture, $",num_workers:{workers}");
            if (listing != null) parameters += ",enumerate_all_solutions:true";
            if (extraParameters.Length > 0) parameters += "," + extraParameters;
            solver.StringParameters = parameters;
            var start = clock.Elapsed;
            var status = listing == null ? solver.Solve(model.Model) : solver.Solve(model.Model, listing);
            SolveTime += clock.Elapsed - start;
            SolveCalls++;
            branches += solver.NumBranches();
            return status;
        }

        // CP-SAT lists solutions on one worker only; with more, the proof forbids and solves again.
        if (unique && !byNoGood && workers == 1)
        {
            // One search that lists solutions, stopped at the second distinct one.
            var listing = new Listing(model);
            var status0 = Run(listing);
            var elapsed = clock.Elapsed;
            if (listing.Found.Count >= 2)
                return new SolveResult(true, listing.Found[0], branches, elapsed, LevelSolver.NotUnique) { Solutions = 2, Second = listing.Found[1] };
            if (status0 == CpSolverStatus.Infeasible) return new SolveResult(false, null, branches, elapsed, LevelSolver.None) { Solutions = 0 };
            // Optimal: the listing ran to its end.
            if (status0 == CpSolverStatus.Optimal && listing.Found.Count == 1)
                return new SolveResult(true, listing.Found[0], branches, elapsed, LevelSolver.Unique) { Solutions = 1 };
            return listing.Found.Count == 1
                ? new SolveResult(true, listing.Found[0], branches, elapsed, LevelSolver.GaveUp) { Solutions = 1 }
                : new SolveResult(false, null, branches, elapsed, status0 == CpSolverStatus.ModelInvalid ? "model invalid" : LevelSolver.GaveUp);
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

    /// <summary>Keeps the distinct solutions a listing search reports and stops it at the second.</summary>
    private sealed class Listing(RouteModel model) : CpSolverSolutionCallback
    {
        public List<MapHint> Found { get; } = [];

        public override void OnSolutionCallback()
        {
            // A path that crosses itself may take a crossing's halves either way round: the same paths.
            var hint = model.ReadSolution(BooleanValue);
            if (Found.Count == 0 || !SamePaths(Found[0], hint)) Found.Add(hint);
            if (Found.Count >= 2) StopSearch();
        }
    }

    public static bool SamePaths(MapHint a, MapHint b) =>
        a.hintColors.Count == b.hintColors.Count
        && a.hintColors.Zip(b.hintColors).All(p => p.First.colorIndex == p.Second.colorIndex && p.First.dots.SequenceEqual(p.Second.dots));
}
