using System.Diagnostics;

namespace Dotweave.Tests.Window;

/// <summary>
/// The software GL of a virtual screen now and then hands out a context whose functions are
/// missing, and raylib's start-up then jumps through a null pointer (seen under gdb inside
/// rlglInit, about one start in fifty on a busy machine): the process dies with SIGSEGV before it
/// prints anything. Launchers retry such a start once; any other failure stands, and so does a
/// second crash.
/// </summary>
public static class StartCrash
{
    public const int SegfaultExitCode = 139;

    /// <summary>How long a start is watched for that crash; it comes well within half a second.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromMilliseconds(1500);

    public static bool IsStartCrash(int exitCode, string printed) =>
        exitCode == SegfaultExitCode && !printed.Contains("First frame drawn", StringComparison.Ordinal);

    /// <summary>Starts <paramref name="start"/>'s process and, when it dies of that crash at once, starts it again.</summary>
    public static Process StartWatched(Func<Process> start)
    {
        var p = start();
        if (p.WaitForExit(Window) && p.ExitCode == SegfaultExitCode)
        {
            Console.Error.WriteLine("The game crashed in the GL start-up before its first frame; starting it again.");
            p.Dispose();
            p = start();
        }
        return p;
    }
}
