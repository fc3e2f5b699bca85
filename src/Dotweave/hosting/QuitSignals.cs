using System.Runtime.InteropServices;

namespace Dotweave.Hosting;

/// <summary>
/// The desktop's ways of asking a program to end (SIGTERM at log-out or from a task manager,
/// SIGINT from Ctrl+C in a terminal, SIGHUP when the terminal goes away) take the same road as
/// the window's close button: the game hears it is quitting, saves, and the loop ends. A second
/// signal of the same kind is left to its default and ends the process at once, so a game that
/// no longer turns its loop can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP };

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly HashSet<PosixSignal> _seen = new();

    /// <param name="requestQuit">Asks the loop to quit as the close button does; called on a signal thread.</param>
    public QuitSignals(Action requestQuit, ILog log)
    {
        foreach (var signal in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    lock (_seen)
                    {
                        if (!_seen.Add(context.Signal)) return;
                    }
                    context.Cancel = true;
                    log.Info($"{context.Signal} received: quitting");
                    requestQuit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows knows no SIGHUP; the window's own close events cover it there.
            }
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
