using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>What a solver run found: the solution (in board order) or why there is none.</summary>
public sealed record SolveResult(bool Solved, MapHint? Hint, long Nodes, TimeSpan Elapsed, string Outcome);
