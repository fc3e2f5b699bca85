/*
 * Makes level files from a seed, in one of two ways. Create declares the options and an action
 * that turns them into a call to Run or, with --catalogue, to RunCatalogue. Run asks a generator
 * for one level at a time and rewrites the output file after each, so a failure keeps the levels
 * made before it. RunCatalogue builds the whole set in memory and writes it once at the end. Both
 * report through LevelProgress and return one of the ExitCodes.
 */
using System.CommandLine;
using Dotweave.Levels.Generating;
using Dotweave.Puzzle;
using Spectre.Console;

namespace Dotweave.Levels.Commands;

public static class GenerateCommand
{
    public static Command Create()
    {
        var output = new Option<FileInfo>("--out", "-o") { Description = "File to write", Required = true };
        var seed = new Option<int>("--seed") { Description = "Same seed, same file", DefaultValueFactory = _ => 1 };
        var count = new Option<int>("--count", "-n") { Description = "Number of levels", DefaultValueFactory = _ => 20 };
        var width = new Option<int>("--width") { Description = "Columns", DefaultValueFactory = _ => 6 };
        var height = new Option<int>("--height") { Description = "Rows", DefaultValueFactory = _ => 6 };
        var geometry = new Option<MapMode>("--geometry") { Description = "Square or Hexa", DefaultValueFactory = _ => MapMode.Square };
        var colours = new Option<int>("--colours") { Description = "Paths per level", DefaultValueFactory = _ => 4 };
        // Options declared without a default factory, like this one, give 0 or false when left
        // out, so the special features are off unless asked for.
        var holes = new Option<int>("--holes") { Description = "Hidden positions per level" };
        var fixedEnds = new Option<double>("--fixed-ends") { Description = "Share of paths (0 to 1) whose far end admits only their colour" };
        var fixedInner = new Option<int>("--fixed-inner") { Description = "One-colour nodes inside paths per level" };
        var multi = new Option<int>("--multi") { Description = "Crossing nodes per level" };
        var teleport = new Option<bool>("--teleport") { Description = "Give every level a teleport pair" };
        var hint = new Option<bool>("--hint-enable") { Description = "Show the hint from the start" };
        var unique = new Option<bool>("--unique") { Description = "Only levels with exactly one solution, proven by the solver (nodes are pinned to a colour until it is)" };
        var catalogue = new Option<bool>("--catalogue") { Description = "Make the shipped catalogue's 300 levels and difficulty curve instead (only --seed and --out apply)" };

        var command = new Command("generate", "Make levels from a seed; keeps only levels that validate and are not dull")
        {
            output, seed, count, width, height, geometry, colours, holes, fixedEnds, fixedInner, multi, teleport, hint, unique, catalogue,
        };
        command.SetAction(r =>
        {
            // The option is marked Required, so the parser reports a missing --out itself and the
            // value is not null here.
            var path = r.GetValue(output)!.FullName;
            // Branches off before the remaining options are read, which is why only --seed and
            // --out count for the catalogue.
            if (r.GetValue(catalogue)) return RunCatalogue(path, r.GetValue(seed));
            var options = new GeneratorOptions
            {
                Width = r.GetValue(width),
                Height = r.GetValue(height),
                Mode = r.GetValue(geometry),
                Colours = r.GetValue(colours),
                Holes = r.GetValue(holes),
                FixedEnds = r.GetValue(fixedEnds),
                FixedInner = r.GetValue(fixedInner),
                Multi = r.GetValue(multi),
                Teleport = r.GetValue(teleport),
                HintEnable = r.GetValue(hint),
            };
            return Run(path, r.GetValue(seed), r.GetValue(count), options, r.GetValue(unique));
        });
        return command;
    }

    /// <summary>
    /// Returns BadInput before anything is written if a size or count is below 1, Failed if some
    /// level could not be made, and Ok once all the levels are in the file.
    /// </summary>
    public static int Run(string path, int seed, int count, GeneratorOptions options, bool unique = false)
    {
        if (options.Width < 1 || options.Height < 1 || options.Colours < 1 || count < 1)
        {
            AnsiConsole.MarkupLine("[red]width, height, colours and count must be at least 1[/]");
            return ExitCodes.BadInput;
        }
        var generator = new LevelGenerator(seed);
        // Null unless --unique was given. The null checks below use this to choose which of the
        // two generators makes the levels and which one explains a failure.
        var uniqueLevels = unique ? new UniqueLevels(seed) : null;
        var levels = new List<Level>();
        // Set inside the progress callback and read after it, because a return in the lambda would
        // leave only the lambda and not Run.
        bool gaveUp = false;
        LevelProgress.Run("generate", count, step =>
        {
            for (int i = 0; i < count && !gaveUp; i++)
            {
                var level = uniqueLevels != null ? uniqueLevels.Generate(options, i) : generator.Generate(options, i);
                // A null level means the generator ran out of attempts. The run stops here rather
                // than skip the level, so the file holds an unbroken series from level 0.
                if (level == null) { gaveUp = true; break; }
                levels.Add(level);
                // Written level by level (atomically), so a long run stopped part way keeps what it made.
                LevelFile.Write(path, levels);
                step();
            }
        });
        if (gaveUp)
        {
            // Rejections pairs each reason with how often it occurred; the three most frequent go
            // into the message.
            var rejections = uniqueLevels?.Rejections ?? generator.Rejections;
            var why = string.Join(", ", rejections.OrderByDescending(p => p.Value).Take(3).Select(p => $"{p.Key} ({p.Value})"));
            // levels.Count doubles as the index of the level that failed: after levels 0 to 4 are
            // added it is 5, and level 5 is the one given up on. Markup.Escape keeps square
            // brackets in the text from being parsed as Spectre markup.
            AnsiConsole.MarkupLine("[red]{0}[/]", Markup.Escape($"gave up on level {levels.Count} after {LevelGenerator.MaxAttempts} layouts: {why}"));
            return ExitCodes.Failed;
        }
        AnsiConsole.MarkupLine("[green]{0}[/]", Markup.Escape($"{path}: {levels.Count} levels"));
        return ExitCodes.Ok;
    }

    /// <summary>
    /// An InvalidOperationException from the build becomes a message and Failed. Since writing
    /// comes after the build, a file already at the path is then left untouched.
    /// </summary>
    public static int RunCatalogue(string path, int seed)
    {
        List<Level>? levels = null;
        int total = CatalogueCurve.LevelsPerChapter * CatalogueCurve.Chapters;
        try
        {
            LevelProgress.Run("catalogue", total, step =>
            {
                int seen = 0;
                // Build reports a running total while the progress bar wants one call per level,
                // so the loop makes up the difference. A report of 3 followed by one of 5 gives
                // three steps, then two; a repeated total gives none.
                levels = CatalogueCurve.Build(seed, done => { while (seen < done) { seen++; step(); } });
            });
        }
        catch (InvalidOperationException e)
        {
            AnsiConsole.MarkupLine("[red]{0}[/]", Markup.Escape(e.Message));
            return ExitCodes.Failed;
        }
        LevelFile.Write(path, levels!);
        AnsiConsole.MarkupLine("[green]{0}[/]", Markup.Escape($"{path}: {levels!.Count} levels"));
        return ExitCodes.Ok;
    }
}
