using System.Runtime.InteropServices;
using System.Text;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// Turns a native crash inside the window's set-up into words. A fault in raylib's or the GL
/// driver's start-up kills the process before anything is drawn, and the runtime prints nothing for
/// a fault outside managed code: the player would see the game simply not appear. While the guarded
/// call runs, SIGSEGV and SIGBUS go to a handler of ours that tells the console and the log, puts the
/// runtime's own handler back and returns, so the fault repeats and the process dies exactly as it
/// would have (exit status 139 for SIGSEGV). Outside the guarded call the runtime's handlers stand
/// untouched, since it relies on them for null references in managed code.
/// </summary>
public static unsafe class NativeCrashGuard
{
    private const int SigBus = 7;
    private const int SigSegv = 11;

    // glibc's struct sigaction on 64-bit Linux: handler, a 1024-bit mask, flags, restorer.
    [StructLayout(LayoutKind.Sequential)]
    private struct SigAction
    {
        public IntPtr handler;
        public fixed ulong mask[16];
        public int flags;
        public IntPtr restorer;
    }

    [DllImport("libc", EntryPoint = "sigaction")]
    private static extern int SetAction(int signal, SigAction* action, SigAction* previous);

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint WriteRaw(int fd, byte* buffer, nint count);

    private static SigAction _previousSegv, _previousBus;
    private static byte[] _message = Array.Empty<byte>();
    private static Action<string>? _report;
    private static string _text = "";
    private static int _fired;

    /// <summary>Runs <paramref name="call"/>; if native code dies inside it, <paramref name="report"/> hears <paramref name="message"/> first.</summary>
    public static void Run(Action call, string message, Action<string> report)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            call();
            return;
        }
        _text = message;
        _message = Encoding.UTF8.GetBytes("Error: " + message + "\n");
        _report = report;
        _fired = 0;
        var action = new SigAction { handler = (IntPtr)(delegate* unmanaged<int, void>)&OnFault };
        fixed (SigAction* segv = &_previousSegv, bus = &_previousBus)
        {
            if (SetAction(SigSegv, &action, segv) != 0 || SetAction(SigBus, &action, bus) != 0)
            {
                call();
                return;
            }
            try
            {
                call();
            }
            finally
            {
                _ = SetAction(SigSegv, segv, null);
                _ = SetAction(SigBus, bus, null);
                _report = null;
            }
        }
    }

    [UnmanagedCallersOnly]
    private static void OnFault(int signal)
    {
        // The runtime's handlers go back first: whatever happens next, a second fault ends the process as before.
        fixed (SigAction* segv = &_previousSegv, bus = &_previousBus)
        {
            _ = SetAction(SigSegv, segv, null);
            _ = SetAction(SigBus, bus, null);
        }
        if (Interlocked.Exchange(ref _fired, 1) != 0) return;
        try
        {
            if (_report is { } report) report(_text);
            else throw new InvalidOperationException();
        }
        catch
        {
            fixed (byte* text = _message) WriteRaw(2, text, _message.Length);
        }
    }
}
