/*
 * Defines the validate command and carries out its check on one level file. Create hands the
 * parsed file and strict flag to Run, whose return value becomes the exit code. Run reads the
 * levels, gathers findings level by level, prints them once the progress run is over, and derives
 * the verdict from the gathered list.
 */
using System.CommandLine;
using Dotweave.Puzzle;
using Spectre.Console;

namespace Dotweave.Levels.Commands;

public static class ValidateCommand
{
    public static Command Create()
    {
        var file = new Argument<FileInfo>("FILE") { Description = "A level file (a JSON array of levels)" };
        var strict = new Option<bool>("--strict")
        {
            Description = "Warnings fail too (a colour never hinted, a second solution of one colour): the check of the shipped catalogue",
        };
        var command = new Command("validate", "Check every level: the board is well formed and its solution plays by the rules and fills it") { file, strict };
        command.SetAction(result => Run(result.GetValue(file)!.FullName, result.GetValue(strict)));
        return command;
    }

    public static int Run(string path, bool strict = false)
    {
        List<Level> levels;
        // Only a LevelFileException becomes BadInput; any other exception leaves Run.
        try { levels = LevelFile.Read(path); }
        catch (LevelFileException e)
        {
            AnsiConsole.MarkupLine("[red]{0}[/]", Markup.Escape(e.Message));
            return ExitCodes.BadInput;
        }

        var findings = new List<LevelFinding>();
        int failed = 0;
        // With no levels the loop below adds nothing, so findings about an empty list can come
        // only from here.
        if (levels.Count == 0) findings.AddRange(LevelValidator.ValidateAll(levels));
        LevelProgress.Run("validate", levels.Count, step =>
        {
            for (int i = 0; i < levels.Count; i++)
            {
                var found = LevelValidator.Validate(levels[i], i);
                // A level counts once however many findings it has: two warnings add 1 under
                // strict and 0 otherwise.
                if (strict ? found.Count > 0 : LevelValidator.HasErrors(found)) failed++;
                findings.AddRange(found);
                step();
            }
        });
        foreach (var finding in findings)
        {
            // Escape keeps square brackets in a path or message from being parsed as markup.
            if (finding.Warning) AnsiConsole.MarkupLine("[yellow]{0}[/]", Markup.Escape("warning: " + finding.Describe(path)));
            else AnsiConsole.MarkupLine("[red]{0}[/]", Markup.Escape(finding.Describe(path)));
        }
        int warnings = findings.Count(f => f.Warning);
        // Tests the findings, not the failed count, which stays 0 for an empty list.
        if (strict ? findings.Count == 0 : !LevelValidator.HasErrors(findings))
        {
            var also = warnings > 0 ? $", {warnings} warnings" : "";
            AnsiConsole.MarkupLine("[green]{0}[/]", Markup.Escape($"{path}: {levels.Count} levels, all valid{also}"));
            return ExitCodes.Ok;
        }
        AnsiConsole.MarkupLine("[red]{0}[/]", Markup.Escape($"{path}: {failed} of {levels.Count} levels failed{(strict ? " (strict)" : "")}, {findings.Count} findings"));
        return ExitCodes.Failed;
    }
}
