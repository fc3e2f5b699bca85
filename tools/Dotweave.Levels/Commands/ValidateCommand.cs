using System.CommandLine;
using Dotweave.Puzzle;
using Spectre.Console;

namespace Dotweave.Levels.Commands;

public static class ValidateCommand
{
    public static Command Create()
    {
        var file = new Argument<FileInfo>("FILE") { Description = "A level file (a JSON array of levels)" };
        var command = new Command("validate", "Check every level: the board is well formed and its solution plays by the rules and fills it") { file };
        command.SetAction(result => Run(result.GetValue(file)!.FullName));
        return command;
    }

    public static int Run(string path)
    {
        List<Level> levels;
        try { levels = LevelFile.Read(path); }
        catch (LevelFileException e)
        {
            AnsiConsole.MarkupLine("[red]{0}[/]", Markup.Escape(e.Message));
            return ExitCodes.BadInput;
        }

        var findings = new List<LevelFinding>();
        int failed = 0;
        if (levels.Count == 0) findings.AddRange(LevelValidator.ValidateAll(levels));
        LevelProgress.Run("validate", levels.Count, step =>
        {
            for (int i = 0; i < levels.Count; i++)
            {
                var found = LevelValidator.Validate(levels[i], i);
                if (found.Count > 0) failed++;
                findings.AddRange(found);
                step();
            }
        });
        foreach (var finding in findings)
            AnsiConsole.MarkupLine("[red]{0}[/]", Markup.Escape(finding.Describe(path)));
        if (findings.Count == 0)
        {
            AnsiConsole.MarkupLine("[green]{0}[/]", Markup.Escape($"{path}: {levels.Count} levels, all valid"));
            return ExitCodes.Ok;
        }
        AnsiConsole.MarkupLine("[red]{0}[/]", Markup.Escape($"{path}: {failed} of {levels.Count} levels failed, {findings.Count} findings"));
        return ExitCodes.Failed;
    }
}
