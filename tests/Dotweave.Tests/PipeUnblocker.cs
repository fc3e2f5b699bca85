namespace Dotweave.Tests;

/// <summary>
/// A game that opens a pipe for reading waits for a writer forever; after the deadline this
/// plays the writer, so a test of such a game fails instead of hanging the run.
/// </summary>
public sealed class PipeUnblocker : IDisposable
{
    private volatile bool _done;

    public PipeUnblocker(string path, TimeSpan after)
    {
        var thread = new Thread(() =>
        {
            Thread.Sleep(after);
            while (!_done)
            {
                try
                {
                    if (FileKinds.Of(path) == FileKind.Pipe)
                    {
                        // Opened for both, a pipe never blocks, and it releases a game waiting to read or to write.
                        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite)) { }
                        Unblocked = true;
                    }
                }
                catch (IOException) { }
                Thread.Sleep(50);
            }
        })
        { IsBackground = true };
        thread.Start();
    }

    public bool Unblocked { get; private set; }

    public void Dispose() => _done = true;
}
