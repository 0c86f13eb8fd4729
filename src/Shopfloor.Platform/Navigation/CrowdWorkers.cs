namespace Shopfloor.Platform.Navigation;

/// <summary>
/// A few long-lived threads that share a large crowd's step with the thread that runs it. A step
/// holds them (<see cref="TryHold"/>) for its length; meanwhile they spin, so handing out a piece
/// of work costs one write that they see at once, not a wake-up. Work is cut into parts that write
/// disjoint data, and each part's result depends only on its inputs, never on which thread ran it
/// or when: the step's results are the same as one thread's to the bit. The caller takes parts
/// too, so a worker the machine has put aside only leaves its part to the others. Nothing is
/// allocated per step. One step at a time holds them; another engine stepping meanwhile on
/// another thread just works alone.
/// </summary>
internal sealed class CrowdWorkers
{
    /// <summary>A piece of work in parts; part i of n never touches what another part writes.</summary>
    internal abstract class Job
    {
        public abstract void Run(int part);
    }

    /// <summary>The process's workers: up to three, fewer on a machine with fewer cores.</summary>
    public static readonly CrowdWorkers Shared = new(Math.Clamp(Environment.ProcessorCount - 1, 0, 3));

    private const int IndexBits = 20;
    private const long IndexMask = (1L << IndexBits) - 1;

    private readonly int _count;
    private Thread[]? _threads;
    private readonly ManualResetEventSlim _wake = new(false);
    private int _held;
    private volatile bool _open;
    // The work handed out: a generation, the number of parts and the next part to take, in one
    // word, so a thread takes a part of the current work or none.
    private long _state;
    private Job? _job;
    private int _done;
    private Exception? _fault;

    private CrowdWorkers(int count) => _count = count;

    /// <summary>Threads working alongside the caller while held.</summary>
    public int Count => _count;

    /// <summary>Holds the workers for a step and sets them spinning; false when there are none or another step holds them.</summary>
    public bool TryHold()
    {
        if (_count == 0 || Interlocked.CompareExchange(ref _held, 1, 0) != 0) return false;
        if (_threads == null) Start();
        _open = true;
        _wake.Set();
        return true;
    }

    /// <summary>Lets the workers go back to sleep.</summary>
    public void Release()
    {
        _open = false;
        _wake.Reset();
        Volatile.Write(ref _held, 0);
    }

    /// <summary>Runs parts 0 .. parts of the job, on the held workers and the caller when <paramref name="held"/>, else on the caller in order.</summary>
    public void Run(bool held, Job job, int parts)
    {
        if (held) Run(job, parts);
        else for (int i = 0; i < parts; i++) job.Run(i);
    }

    /// <summary>The part of 0 .. count that part <paramref name="part"/> of <paramref name="parts"/> covers.</summary>
    public static (int From, int To) Range(int part, int parts, int count) =>
        ((int)((long)part * count / parts), (int)((long)(part + 1) * count / parts));

    /// <summary>Runs parts 0 .. parts of the job on the held workers and the caller, and returns once every part is done.</summary>
    private void Run(Job job, int parts)
    {
        _job = job;
        _done = 0;
        long generation = (Volatile.Read(ref _state) >> (2 * IndexBits)) + 1;
        Volatile.Write(ref _state, generation << (2 * IndexBits) | (long)parts << IndexBits);
        TakeParts();
        var spin = new SpinWait();
        while (Volatile.Read(ref _done) < parts) spin.SpinOnce(-1);
        _job = null;
        var fault = Interlocked.Exchange(ref _fault, null);
        if (fault != null) throw new AggregateException(fault);
    }

    private void Start()
    {
        _threads = new Thread[_count];
        for (int i = 0; i < _count; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = "crowd worker " + (i + 1) };
            _threads[i].Start();
        }
    }

    private void Work()
    {
        while (true)
        {
            _wake.Wait();
            while (_open)
            {
                if (!TakeParts()) Thread.SpinWait(8);
            }
        }
    }

    /// <summary>Takes and runs parts of the current work until none is left; false when there was none to take.</summary>
    private bool TakeParts()
    {
        bool took = false;
        while (true)
        {
            long state = Volatile.Read(ref _state);
            long next = state & IndexMask, parts = state >> IndexBits & IndexMask;
            if (next >= parts) return took;
            if (Interlocked.CompareExchange(ref _state, state + 1, state) != state) continue;
            took = true;
            // Taken: the work cannot be finished, so the job is still this work's.
            try
            {
                _job!.Run((int)next);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _fault, e, null);
            }
            Interlocked.Increment(ref _done);
        }
    }
}
