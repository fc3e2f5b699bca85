using Spectre.Console;

namespace Dotweave.Levels.Commands;

/// <summary>A progress bar with counts and elapsed time over a run of many levels.</summary>
public static class LevelProgress
{
    /// <param name="work">Called with a callback that reports one more level done.</param>
    public static void Run(string label, int total, Action<Action> work)
    {
        AnsiConsole.Progress()
            .AutoClear(false)
            .HideCompleted(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"{label} 0/{total}", maxValue: Math.Max(1, total));
                int done = 0;
                work(() =>
                {
                    done++;
                    task.Increment(1);
                    task.Description = $"{label} {done}/{total}";
                });
                task.Value = task.MaxValue;
            });
    }
}
