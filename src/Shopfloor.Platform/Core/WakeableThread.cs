namespace Shopfloor.Platform.Core;

/// <summary>
/// A long-lived background thread that does its work each time it is woken and waits, blocked, in
/// between; made ahead, so the first busy frame in the middle of play starts no thread. A wake
/// that comes while the work runs is kept for one more turn.
/// </summary>
internal sealed class WakeableThread
{
    private readonly ManualResetEventSlim _go = new(false);
    private readonly Action _work;
    private volatile bool _stopping;
    private Thread? _thread;

    public WakeableThread(string name, Action work)
    {
        _work = work;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public void Wake() => _go.Set();

    /// <summary>Ends the thread once its current turn of work is done, and waits for it.</summary>
    public void Stop()
    {
        if (_thread == null) return;
        _stopping = true;
        _go.Set();
        _thread.Join();
        _thread = null;
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            _go.Reset();
            if (_stopping) return;
            _work();
        }
    }
}
