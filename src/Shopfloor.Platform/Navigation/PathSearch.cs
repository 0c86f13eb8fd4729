using System.Numerics;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// One path query, resumable across frames: A* over the surface's pieces with a binary heap,
/// then the corridor of pieces pulled taut by <see cref="Funnel"/>. A piece is costed at the
/// point where the straight line to the goal crosses the portal it was entered by (clamped into
/// the portal), which keeps the corridor close to the shortest one. A goal that is off the
/// surface or in another region is replaced at the start by the nearest point of the start's
/// region, so the search never floods the map to find out that the goal is cut off.
/// </summary>
internal sealed class PathSearch
{
    private WalkableSurface? _surface;
    private float[] _g = [];
    private float[] _f = [];
    private int[] _parent = [];
    private int[] _via = [];
    private Vector2[] _entry = [];
    private int[] _opened = [];
    private int[] _closed = [];
    private int[] _heapIndex = [];
    private int[] _heap = [];
    private int _heapCount;
    private int _stamp;
    private int _startPiece;
    private int _targetPiece;
    private bool _found;
    private int[] _chain = new int[32];
    private Vector2[] _lefts = new Vector2[32];
    private Vector2[] _rights = new Vector2[32];

    // True between Begin and the end of the search.
    private bool _running;
    private Vector2 _start;

    // Where the path will end: the goal, or the reachable point nearest to it.
    private Vector2 _target;

    public NavMeshPathStatus Status { get; private set; } = NavMeshPathStatus.Invalid;

    public void Begin(WalkableSurface? surface, Vector2 start, Vector2 goal)
    {
        _running = false;
        _found = false;
        _surface = surface;
        _start = start;
        _target = start;
        Status = NavMeshPathStatus.Invalid;
        if (surface == null) return;
        _startPiece = surface.Locate(start);
        if (_startPiece < 0) return;

        int region = surface.Region[_startPiece];
        _targetPiece = surface.Locate(goal);
        if (_targetPiece >= 0 && surface.Region[_targetPiece] == region)
        {
            _target = goal;
            Status = NavMeshPathStatus.Complete;
        }
        else
        {
            _targetPiece = surface.Nearest(goal, region, out var nearest);
            _target = nearest;
            Status = nearest == goal ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        }

        Prepare(surface.PieceCount);
        _heapCount = 0;
        _g[_startPiece] = 0f;
        _entry[_startPiece] = start;
        _parent[_startPiece] = -1;
        _opened[_startPiece] = _stamp;
        Push(_startPiece, Vector2.Distance(start, _target));
        _running = true;
    }

    /// <summary>Runs at most <paramref name="budget"/> expansions and takes what it used off it; true once the search is over.</summary>
    public bool Run(ref int budget)
    {
        if (!_running) return true;
        var surface = _surface!;
        var target = _target;
        while (budget > 0 && _heapCount > 0)
        {
            int piece = Pop();
            budget--;
            if (piece == _targetPiece)
            {
                _found = true;
                _running = false;
                return true;
            }
            _closed[piece] = _stamp;
            var from = _entry[piece];
            float g0 = _g[piece];
            for (int k = surface.PortalStart[piece]; k < surface.PortalStart[piece + 1]; k++)
            {
                ref readonly var portal = ref surface.Portals[k];
                int n = portal.Neighbour;
                if (_closed[n] == _stamp) continue;
                var entry = EntryPoint(from, target, portal);
                float g = g0 + Vector2.Distance(from, entry);
                bool open = _opened[n] == _stamp;
                if (open && g >= _g[n]) continue;
                _g[n] = g;
                _entry[n] = entry;
                _parent[n] = piece;
                _via[n] = k;
                float f = g + Vector2.Distance(entry, target);
                if (open) Decrease(n, f);
                else
                {
                    _opened[n] = _stamp;
                    Push(n, f);
                }
            }
        }
        if (_heapCount > 0) return false;
        _running = false;
        return true;
    }

    /// <summary>The finished path's corners, start and end included; returns their number (0 for an invalid query).</summary>
    public int Corners(ref Vector2[] corners)
    {
        if (Status == NavMeshPathStatus.Invalid) return 0;
        if (!_found)
        {
            if (corners.Length == 0) corners = new Vector2[8];
            corners[0] = _start;
            return 1;
        }
        var surface = _surface!;
        int length = 0;
        for (int p = _targetPiece; p >= 0; p = _parent[p])
        {
            if (length == _chain.Length) Array.Resize(ref _chain, length * 2);
            _chain[length++] = p;
        }
        int count = length + 1;
        if (count > _lefts.Length)
        {
            _lefts = new Vector2[count * 2];
            _rights = new Vector2[count * 2];
        }
        _lefts[0] = _rights[0] = _start;
        for (int k = 1; k < length; k++)
        {
            // The chain runs from the target back; portal k leads from piece chain[length - k] into chain[length - k - 1].
            int into = _chain[length - k - 1];
            var portal = surface.Portals[_via[into]];
            var to = surface.Pieces[into];
            bool horizontal = portal.A.Y == portal.B.Y;
            bool forward = horizontal ? to.minZ >= portal.A.Y : to.minX >= portal.A.X;
            // Portal ends run from low to high; which of them is on the left depends on the crossing direction.
            bool lowIsLeft = horizontal ? forward : !forward;
            _lefts[k] = lowIsLeft ? portal.A : portal.B;
            _rights[k] = lowIsLeft ? portal.B : portal.A;
        }
        _lefts[count - 1] = _rights[count - 1] = _target;
        return Funnel.Pull(_lefts, _rights, count, ref corners);
    }

    private static Vector2 EntryPoint(Vector2 from, Vector2 target, in Portal portal)
    {
        if (portal.A.Y == portal.B.Y)
        {
            float z = portal.A.Y;
            float x = from.X;
            float dz = target.Y - from.Y;
            if (dz != 0f)
            {
                float s = (z - from.Y) / dz;
                if (s > 0f && s <= 1f) x = from.X + s * (target.X - from.X);
            }
            return new Vector2(Math.Clamp(x, portal.A.X, portal.B.X), z);
        }
        else
        {
            float x = portal.A.X;
            float z = from.Y;
            float dx = target.X - from.X;
            if (dx != 0f)
            {
                float s = (x - from.X) / dx;
                if (s > 0f && s <= 1f) z = from.Y + s * (target.Y - from.Y);
            }
            return new Vector2(x, Math.Clamp(z, portal.A.Y, portal.B.Y));
        }
    }

    private void Prepare(int pieces)
    {
        if (_g.Length < pieces)
        {
            _g = new float[pieces];
            _f = new float[pieces];
            _parent = new int[pieces];
            _via = new int[pieces];
            _entry = new Vector2[pieces];
            _opened = new int[pieces];
            _closed = new int[pieces];
            _heapIndex = new int[pieces];
            _heap = new int[pieces];
            _stamp = 0;
        }
        // Stamps mark what this search has touched, so nothing is cleared between searches.
        _stamp++;
    }

    // Ties go to the lower piece index, so equal costs always expand in the same order.
    private bool Less(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && a < b);

    private void Push(int piece, float f)
    {
        _f[piece] = f;
        _heap[_heapCount] = piece;
        _heapIndex[piece] = _heapCount;
        Up(_heapCount++);
    }

    private void Decrease(int piece, float f)
    {
        _f[piece] = f;
        Up(_heapIndex[piece]);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        int item = _heap[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Less(item, _heap[parent])) break;
            _heap[i] = _heap[parent];
            _heapIndex[_heap[i]] = i;
            i = parent;
        }
        _heap[i] = item;
        _heapIndex[item] = i;
    }

    private void Down(int i)
    {
        int item = _heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && Less(_heap[child + 1], _heap[child])) child++;
            if (!Less(_heap[child], item)) break;
            _heap[i] = _heap[child];
            _heapIndex[_heap[i]] = i;
            i = child;
        }
        _heap[i] = item;
        _heapIndex[item] = i;
    }
}
