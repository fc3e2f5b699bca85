/*
 * Solves the levels of a file and stores each solution as that level's hint. Create maps the
 * command line to Run, which takes every level through the same steps: validate the board, search,
 * put the solution in the map, validate it, write the file. A level that fails a step is counted
 * and reported, and the loop goes on with the next. Without --out the input file itself is
 * overwritten. The exit code is Ok only if no level failed.
 */
using System.CommandLine;
using Dotweave.Levels.Solving;
using Dotweave.Puzzle;
using Spectre.Console;

namespace Dotweave.Levels.Commands;

public static class SolveCommand
{
    public static Command Create()
    {
        var file = new Argument<FileInfo>("FILE") { Description = "A level file; each level's hint is replaced by the solution found" };
        var output = new Option<FileInfo?>("--out", "-o") { Description = "Write to this file instead of FILE" };
        var limit = new Option<double>("--time-limit") { Description = "Seconds per level before giving up", DefaultValueFactory = _ => 30 };
        var unique = new Option<bool>("--unique") { Description = "Also prove each solution is the only one; a level with a second solution fails" };
        // Has no default factory, so leaving it out gives 0, which Run accepts as the choice by
        // cores.
        var threads = new Option<int>("--threads") { Description = "Threads for the reshaping race on open boards (default: as many as the cores, at most 6); the solutions are the same on any number" };
        var command = new Command("solve", "Solve every level from its nodes alone and write the solutions into the file") { file, output, limit, unique, threads };
        command.SetAction(r => Run(r.GetValue(file)!.FullName, r.GetValue(output)?.FullName, TimeSpan.FromSeconds(r.GetValue(limit)), r.GetValue(unique), r.GetValue(threads)));
        return command;
    }

    public static int Run(string path, string? outPath, TimeSpan limit, bool unique = false, int threads = 0)
    {
        if (threads < 0 || threads > 256)
        {
            AnsiConsole.MarkupLine("[red]--threads takes 0 (by the cores) to 256[/]");
            return ExitCodes.BadInput;
        }
        List<Level> levels;
        try { levels = LevelFile.Read(path); }
        catch (LevelFileException e)
        {
            AnsiConsole.MarkupLine("[red]{0}[/]", Markup.Escape(e.Message));
            return ExitCodes.BadInput;
        }

        // Used for every write below; path still names the input in the findings.
        var target = outPath ?? path;
        // Result lines are collected here and printed after the progress display has ended, so
        // they do not break into the bar while it is being redrawn.
        var lines = new List<string>();
        var times = new List<double>();
        int failed = 0;
        LevelProgress.Run("solve", levels.Count, step =>
        {
            // step() sits in the loop header so that the continue statements below also move the
            // bar on.
            for (int i = 0; i < levels.Count; i++, step())
            {
                // A board with findings is not searched. It prints a line for each finding but
                // counts as one failure, and adds nothing to the times.
                var board = LevelValidator.ValidateBoard(levels[i], i);
                if (board.Count > 0)
                {
                    failed++;
                    lines.AddRange(board.Select(f => "[red]" + Markup.Escape(f.Describe(path)) + "[/]"));
                    continue;
                }
                var map = levels[i].map!;
                // The thread count goes only to the plain search; the uniqueness search is not
                // given it.
                var result = unique ? LevelSolver.SolveUnique(map, limit) : LevelSolver.Solve(map, limit, threads);
                times.Add(result.Elapsed.TotalMilliseconds);
                var summary = $"level {i}: {map.levelMode} {map.size.x}x{map.size.y}: {result.Outcome} in {result.Elapsed.TotalMilliseconds:0.0} ms ({result.Nodes} steps, {result.Deductions} deductions, {result.Branches} branches)";
                // With --unique, finding a solution is not enough: the outcome must also be the
                // proof that there is no other.
                if (!result.Solved || (unique && result.Outcome != LevelSolver.Unique))
                {
                    failed++;
                    lines.Add("[red]" + Markup.Escape(summary) + "[/]");
                    continue;
                }
                // The new hint has to be in the map before ValidateSolution can check it, so the
                // old one is kept for putting back.
                var old = map.hint;
                map.hint = result.Hint!;
                var check = LevelValidator.ValidateSolution(map, i);
                if (check.Count > 0)
                {
                    // A solution the validator refuses is the solver's fault; keep the designer's hint.
                    map.hint = old;
                    failed++;
                    lines.Add("[red]" + Markup.Escape(summary + ", but the solution does not validate: " + check[0].Message) + "[/]");
                    continue;
                }
                lines.Add(Markup.Escape(summary));
                // Each solution reaches the file (atomically) as soon as it is found: a long run
                // that is stopped or fails later keeps every level solved so far.
                LevelFile.Write(target, levels);
            }
        });
        // Board findings, summaries and refusals were escaped when added, so only the colour tags
        // around them act as markup.
        foreach (var line in lines) AnsiConsole.MarkupLine(line);
        if (times.Count > 0)
        {
            times.Sort();
            // Covers every level that was searched, failed ones included. With an even count the
            // median is the upper of the two middle values: of 4 sorted times, the one at index 2.
            AnsiConsole.MarkupLine(Markup.Escape($"{times.Count} levels searched: median {times[times.Count / 2]:0.00} ms, slowest {times[^1]:0.0} ms, total {times.Sum():0} ms"));
        }
        // Needed when no level was solved, since the loop then wrote nothing: a file named by
        // --out still comes into being, with all the levels and their old hints.
        LevelFile.Write(target, levels);
        if (failed > 0)
        {
            AnsiConsole.MarkupLine("[red]{0}[/]", Markup.Escape($"{failed} of {levels.Count} levels not solved; their hints are left as they were in {target}"));
            return ExitCodes.Failed;
        }
        AnsiConsole.MarkupLine("[green]{0}[/]", Markup.Escape($"{target}: {levels.Count} levels solved"));
        return ExitCodes.Ok;
    }
}
