using System.Numerics;
using System.Runtime.ExceptionServices;
using Shopfloor.Platform.Core;
using Color = Shopfloor.Platform.Core.Color;
using Mesh = Shopfloor.Platform.Rendering.Mesh;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// What moves this frame, put into world space on a few long-lived worker threads while the
/// drawing thread copies the settled picture into the window. The renderers are noted in order
/// (their placements already read, so the workers touch no transform) and cut into runs in a row,
/// one more than there are workers, each with batches of its own; the workers and then the drawing
/// thread take the runs one by one, so a worker that is slow to wake on a busy machine never holds
/// the frame up: the drawing thread fills what is left itself. Drawn run after run, the triangles
/// reach the GPU in the order a single batch would give them, so the picture is the same. A frame
/// with little moving is filled on the drawing thread alone. Nothing is allocated per frame once the
/// lists have grown to the crowd's size.
/// </summary>
internal sealed class MovingBatches : IDisposable
{
    /// <summary>Below this many vertices the drawing thread fills the batches alone: waking workers would cost more.</summary>
    public const int VerticesWorthSharing = 32_768;

    private readonly Run[] _runs;
    private readonly WakeableThread[] _workers;
    private readonly Noted _opaque = new();
    private readonly Noted _translucent = new();
    private Vector3 _look;
    private bool _started;
    // The next run to take, and the runs not yet filled.
    private int _next;
    private int _remaining;
    private ExceptionDispatchInfo? _fault;
    private long _workersAllocated;

    public MovingBatches(int workers)
    {
        // Started with the batches, so the first busy frame in the middle of play allocates nothing.
        _workers = new WakeableThread[Math.Max(0, workers)];
        for (int i = 0; i < _workers.Length; i++) _workers[i] = new WakeableThread("moving batch " + i, () => TakeRuns(onWorker: true));
        _runs = new Run[_workers.Length + 1];
        for (int i = 0; i < _runs.Length; i++) _runs[i] = new Run();
    }

    /// <summary>The fewest vertices moving that the workers are woken for (tests set it to compare the two ways).</summary>
    public int ShareFrom { get; set; } = VerticesWorthSharing;

    /// <summary>Worker threads for this machine: a few, leaving the cores to the rest of the game and the GL driver.</summary>
    public static int WorkersForThisMachine => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var run in _runs) n += run.Opaque.VertexCount + run.Translucent.VertexCount;
            return n;
        }
    }

    /// <summary>Forgets last frame's renderers.</summary>
    public void Begin()
    {
        Finish();
        _opaque.Clear();
        _translucent.Clear();
    }

    /// <summary>Notes a renderer that moves, placed by <paramref name="world"/>.</summary>
    public void Add(Mesh mesh, in Matrix4x4 world, Color color, bool unlit, bool translucent)
    {
        if (mesh.Positions.Length > MeshBatch.MaxVertices) throw new ArgumentException($"Mesh '{mesh.name}' is too large to batch.", nameof(mesh));
        (translucent ? _translucent : _opaque).Add(mesh, world, color, unlit);
    }

    /// <summary>Sets the workers filling the batches from what was noted, seen along <paramref name="look"/>.</summary>
    public void Start(Vector3 look)
    {
        Finish();
        _look = look;
        bool share = _opaque.Vertices + _translucent.Vertices >= ShareFrom;
        // Little to do: one run, on this thread.
        int runs = share ? _runs.Length : 1;
        _opaque.Cut(runs, _runs.Length);
        _translucent.Cut(runs, _runs.Length);
        // Whatever a run may need grows here, on the drawing thread, before any worker fills it:
        // a frame allocates only when more moves than ever before, whoever takes which run.
        int largest = Math.Max(_opaque.Largest, _translucent.Largest);
        for (int i = 0; i < runs; i++)
        {
            var run = _runs[i];
            run.Remap.For(largest);
            run.Opaque.Reserve(_opaque.Vertices, _opaque.Largest);
            run.Translucent.Reserve(_translucent.Vertices, _translucent.Largest);
        }
        _remaining = _runs.Length;
        // Everything the runs read is in place before the first run can be taken.
        Interlocked.Exchange(ref _next, 0);
        _started = true;
        if (!share) return;
        foreach (var worker in _workers) worker.Wake();
    }

    /// <summary>Fills the runs no worker has taken, waits for the others and sends the batches to the GPU; call on the drawing thread.</summary>
    public void Finish()
    {
        if (!_started) return;
        WaitForRuns();
        foreach (var run in _runs)
        {
            run.Opaque.End();
            run.Translucent.End();
        }
    }

    /// <summary>Fills the runs no worker has taken and waits for the others.</summary>
    internal void WaitForRuns()
    {
        if (!_started) return;
        _started = false;
        TakeRuns(onWorker: false);
        var wait = new SpinWait();
        while (Volatile.Read(ref _remaining) > 0) wait.SpinOnce();
        var fault = _fault;
        _fault = null;
        fault?.Throw();
    }

    /// <summary>What the worker threads have allocated while filling runs, in bytes (for tests).</summary>
    internal long WorkersAllocated => Interlocked.Read(ref _workersAllocated);

    /// <summary>Runs that hold any vertices.</summary>
    internal int RunsFilled
    {
        get
        {
            int n = 0;
            foreach (var run in _runs) n += run.Opaque.VertexCount + run.Translucent.VertexCount > 0 ? 1 : 0;
            return n;
        }
    }

    /// <summary>Appends the vertices and triangles of one kind, run after run, as they will be drawn (for tests).</summary>
    internal void CopyOut(bool translucent, List<Vector3> positions, List<Vector3> normals, List<uint> colors, List<int> triangles)
    {
        foreach (var run in _runs) (translucent ? run.Translucent : run.Opaque).CopyOut(positions, normals, colors, triangles);
    }

    /// <summary>Draws the opaque runs in order; returns the draw calls made.</summary>
    public int DrawOpaque(Raylib_cs.Material material)
    {
        Finish();
        int draws = 0;
        foreach (var run in _runs) draws += run.Opaque.Draw(material);
        return draws;
    }

    /// <summary>Draws the translucent runs in order; returns the draw calls made.</summary>
    public int DrawTranslucent(Raylib_cs.Material material)
    {
        Finish();
        int draws = 0;
        foreach (var run in _runs) draws += run.Translucent.Draw(material);
        return draws;
    }

    public void Dispose()
    {
        Finish();
        foreach (var worker in _workers) worker.Stop();
        foreach (var run in _runs)
        {
            run.Opaque.Dispose();
            run.Translucent.Dispose();
        }
    }

    /// <summary>Fills runs until none is left to take.</summary>
    private void TakeRuns(bool onWorker)
    {
        while (true)
        {
            int index = Interlocked.Increment(ref _next) - 1;
            if (index >= _runs.Length) return;
            long before = onWorker ? GC.GetAllocatedBytesForCurrentThread() : 0;
            try
            {
                var run = _runs[index];
                _opaque.Fill(index, run.Opaque, _look);
                _translucent.Fill(index, run.Translucent, _look);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _fault, ExceptionDispatchInfo.Capture(e), null);
            }
            if (onWorker) Interlocked.Add(ref _workersAllocated, GC.GetAllocatedBytesForCurrentThread() - before);
            Interlocked.Decrement(ref _remaining);
        }
    }

    private readonly record struct Entry(Mesh Mesh, Matrix4x4 World, Color Color, bool Unlit);

    /// <summary>The batches of one run, and the remap they share while one thread fills them.</summary>
    private sealed class Run
    {
        public Run()
        {
            Opaque = new MeshBatch(Remap);
            Translucent = new MeshBatch(Remap);
        }

        public VertexRemap Remap { get; } = new();
        public MeshBatch Opaque { get; }
        public MeshBatch Translucent { get; }
    }

    /// <summary>The renderers of one kind in the order they were noted, and where each run begins.</summary>
    private sealed class Noted
    {
        private Entry[] _entries = new Entry[256];
        private int[] _runStarts = new int[8];

        public int Count { get; private set; }

        /// <summary>The vertices of every renderer noted.</summary>
        public long Vertices { get; private set; }

        /// <summary>The vertices of the largest mesh noted.</summary>
        public int Largest { get; private set; }

        public void Clear()
        {
            Count = 0;
            Vertices = 0;
            Largest = 0;
        }

        public void Add(Mesh mesh, in Matrix4x4 world, Color color, bool unlit)
        {
            if (Count == _entries.Length) Array.Resize(ref _entries, 2 * _entries.Length);
            _entries[Count++] = new Entry(mesh, world, color, unlit);
            Vertices += mesh.Positions.Length;
            Largest = Math.Max(Largest, mesh.Positions.Length);
        }

        /// <summary>Cuts the renderers into <paramref name="runs"/> runs of about as many vertices each, and leaves the runs after them up to <paramref name="all"/> empty.</summary>
        public void Cut(int runs, int all)
        {
            if (_runStarts.Length < all + 1) _runStarts = new int[all + 1];
            long total = Vertices;
            long sum = 0;
            int run = 1;
            _runStarts[0] = 0;
            for (int i = 0; i < Count && run < runs; i++)
            {
                sum += _entries[i].Mesh.Positions.Length;
                while (run < runs && sum * runs >= total * run) _runStarts[run++] = i + 1;
            }
            while (run <= all) _runStarts[run++] = Count;
        }

        public void Fill(int run, MeshBatch batch, Vector3 look)
        {
            batch.Begin();
            for (int i = _runStarts[run]; i < _runStarts[run + 1]; i++)
            {
                ref readonly var e = ref _entries[i];
                batch.Add(e.Mesh, e.World, e.Color, e.Unlit, look);
            }
        }
    }
}
