/*
 * Prints one level of a file as text, followed by whatever the validator finds wrong with it.
 * Create binds the two arguments to Run, which reads the file, checks the index and writes to the
 * console. Findings do not change the exit code: only an unreadable file or an index out of range
 * gives BadInput.
 */
using System.CommandLine;
using Dotweave.Levels.Showing;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Commands;

public static class ShowCommand
{
    public static Command Create()
    {
        var file = new Argument<FileInfo>("FILE") { Description = "A level file" };
        var index = new Argument<int>("INDEX") { Description = "The level's place in the file, from 0" };
        var command = new Command("show", "Print a level and its solution as text") { file, index };
        command.SetAction(r => Run(r.GetValue(file)!.FullName, r.GetValue(index)));
        return command;
    }

    public static int Run(string path, int index)
    {
        List<Level> levels;
        try { levels = LevelFile.Read(path); }
        catch (LevelFileException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.BadInput;
        }
        if (index < 0 || index >= levels.Count)
        {
            Console.Error.WriteLine($"{path}: holds levels 0 to {levels.Count - 1}, not {index}");
            return ExitCodes.BadInput;
        }
        Console.Write(LevelPrinter.Render(levels[index], index));
        // Findings come after the picture and start with an exclamation mark, so a faulty level
        // can still be looked at.
        foreach (var finding in LevelValidator.Validate(levels[index], index))
            Console.WriteLine("! " + finding.Describe(path));
        return ExitCodes.Ok;
    }
}
