using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace Shopfloor.Platform.Core;

/// <summary>Work cut into a pool's fixed number of pieces, each depending only on what was set before the work began.</summary>
internal interface IPieceWork
{
    /// <summary>Does piece <paramref name="piece"/> of <paramref name="pieces"/>; may run on any thread, side by side with the others.</summary>
    void RunPiece(int piece, int pieces);
}

/// <summary>
/// A few long-lived background threads that a frame's step can hand work cut into pieces. The
/// workers and the calling thread take the pieces one by one, so a worker that is slow to wake on
/// a busy machine never holds the frame up: the caller does what is left itself. The pieces are
/// always as many, so a worker still finishing one use cannot take a piece of the next. One pool
/// serves the process (<see cref="Shared"/>): its threads watch for a moment after a use and then
/// block (<see cref="Watch"/>), and end with the process, so the many runs a test makes share them.
/// It serves one caller at a time; another that comes meanwhile does all its pieces itself. Nothing
/// is allocated per use.
/// </summary>
internal sealed class WorkerPool : IDisposable
{
    /// <summary>Pieces per thread taking them, so a thread that starts late leaves less to wait for.</summary>
    private const int PiecesPerThread = 2;

    private readonly Worker[] _workers;
    private readonly int _pieces;
    /// <summary>How long a worker keeps watching for the next use after its last piece before it blocks: a few frames' steps back to back.</summary>
    private static readonly long WatchTicks = Stopwatch.Frequency / 1000;

    private IPieceWork? _work;
    // Counts the uses, so a watching worker sees a new one.
    private int _uses;
    private int _inUse;
    private volatile bool _stopping;
    // The next piece to take, and the pieces not yet done.
    private int _next;
    private int _remaining;
    private ExceptionDispatchInfo? _fault;
    private long _workersAllocated;
    private long _piecesOnWorkers;

    public WorkerPool(int workers)
    {
        _workers = new Worker[Math.Max(0, workers)];
        _pieces = PiecesPerThread * (_workers.Length + 1);
        // Nothing to take until the first use.
        _next = _pieces;
        for (int i = 0; i < _workers.Length; i++)
        {
            var worker = new Worker();
            int index = i;
            worker.Thread = new WakeableThread("pool worker " + i, () => Watch(worker, index));
            _workers[i] = worker;
        }
    }

    /// <summary>The pool of this process, made with the first run that reads it.</summary>
    public static WorkerPool Shared { get; } = new(WorkersForThisMachine);

    /// <summary>Worker threads for this machine: with the calling thread at most four, leaving the other cores to the drawing and the rest of the machine.</summary>
    public static int WorkersForThisMachine => Math.Clamp(Environment.ProcessorCount - 1, 0, 3);

    public int Workers => _workers.Length;

    /// <summary>How many pieces every use is cut into.</summary>
    public int Pieces => _pieces;

    /// <summary>What the worker threads have allocated while doing pieces, in bytes (for tests).</summary>
    internal long WorkersAllocated => Interlocked.Read(ref _workersAllocated);

    /// <summary>How many pieces the worker threads have done (for tests).</summary>
    internal long PiecesOnWorkers => Interlocked.Read(ref _piecesOnWorkers);

    /// <summary>Does every piece of <paramref name="work"/>, on the workers and this thread, and returns once all are done.</summary>
    public void Run(IPieceWork work)
    {
        if (_workers.Length == 0 || Interlocked.CompareExchange(ref _inUse, 1, 0) != 0)
        {
            for (int piece = 0; piece < _pieces; piece++) work.RunPiece(piece, _pieces);
            return;
        }
        _work = work;
        _remaining = _pieces;
        // Everything the pieces read is in place before the first piece can be taken.
        Interlocked.Exchange(ref _next, 0);
        Interlocked.Increment(ref _uses);
        WakeFrom(0);
        TakePieces(onWorker: false);
        var wait = new SpinWait();
        while (Volatile.Read(ref _remaining) > 0) wait.SpinOnce(sleep1Threshold: -1);
        _work = null;
        var fault = _fault;
        _fault = null;
        Volatile.Write(ref _inUse, 0);
        fault?.Throw();
    }

    /// <summary>
    /// Wakes the first sleeping worker from <paramref name="index"/> on, which wakes the next in
    /// turn: waking a thread costs the waker tens of microseconds, better spent by a worker than by
    /// the caller. A worker still watching needs no waking.
    /// </summary>
    private void WakeFrom(int index)
    {
        for (int i = index; i < _workers.Length; i++)
        {
            if (_workers[i].Watching) continue;
            _workers[i].Wake();
            return;
        }
    }

    public void Dispose()
    {
        _stopping = true;
        foreach (var worker in _workers) worker.Thread!.Stop();
    }

    /// <summary>Does pieces until none is left to take.</summary>
    private void TakePieces(bool onWorker)
    {
        while (true)
        {
            int piece = Interlocked.Increment(ref _next) - 1;
            if (piece >= _pieces) return;
            long before = onWorker ? GC.GetAllocatedBytesForCurrentThread() : 0;
            try
            {
                _work!.RunPiece(piece, _pieces);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _fault, ExceptionDispatchInfo.Capture(e), null);
            }
            if (onWorker)
            {
                Interlocked.Add(ref _workersAllocated, GC.GetAllocatedBytesForCurrentThread() - before);
                Interlocked.Increment(ref _piecesOnWorkers);
            }
            Interlocked.Decrement(ref _remaining);
        }
    }

    /// <summary>
    /// Takes the pieces of every use that comes while it watches: once woken, a worker keeps
    /// looking for the next use for <see cref="WatchTicks"/> after its last piece, yielding to any
    /// other thread that wants the core, and then goes back to sleep. A crowd's steps back to back
    /// thus wake no one, and a frame a sixtieth of a second after the last finds the workers asleep.
    /// </summary>
    private void Watch(Worker worker, int index)
    {
        WakeFrom(index + 1);
        while (true)
        {
            int seen = Volatile.Read(ref _uses);
            TakePieces(onWorker: true);
            long last = Stopwatch.GetTimestamp();
            var wait = new SpinWait();
            while (!_stopping)
            {
                int uses = Volatile.Read(ref _uses);
                if (uses != seen)
                {
                    seen = uses;
                    TakePieces(onWorker: true);
                    last = Stopwatch.GetTimestamp();
                    wait.Reset();
                }
                else if (Stopwatch.GetTimestamp() - last > WatchTicks) break;
                else wait.SpinOnce(sleep1Threshold: -1);
            }
            // A use that came as the worker stopped watching finds it asleep and wakes it, or is seen here.
            Interlocked.Exchange(ref worker.Watching, false);
            if (_stopping || Volatile.Read(ref _uses) == seen) return;
            worker.Watching = true;
        }
    }

    /// <summary>A pool thread, and whether it will see a new use without being woken.</summary>
    private sealed class Worker
    {
        /// <summary>Whether the thread is awake, or about to be, and will see a new use without being woken.</summary>
        public volatile bool Watching;

        public WakeableThread? Thread;

        public void Wake()
        {
            Watching = true;
            Thread!.Wake();
        }
    }
}
