using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// The agents among each other, once per frame: walkers pick velocities that keep clear of
/// their nearest neighbours (<see cref="Avoidance"/>), and bodies that still overlap after moving
/// are pushed apart. Works on flat copies of the agents' state, in active order, found through a
/// neighbour grid; every agent's result depends only on those copies, so the order of work cannot
/// change it, and a large crowd's lists and velocities are worked out on several threads
/// (<see cref="WorkerPool"/>). The arrays only grow, so a steady frame allocates nothing.
/// </summary>
internal sealed class Crowd : IPieceWork
{
    /// <summary>How far apart (beyond the two radii) another agent is still taken into account when steering.</summary>
    internal const float NeighbourRange = 2f;

    /// <summary>Cell size of the neighbour grid for steering; the separation sizes its cells to the reach of a pair.</summary>
    private const float CellSize = 1f;

    /// <summary>At most this many nearest neighbours shape an agent's velocity: more than can touch one body at once, and the lanes of one vector, in which the list is made.</summary>
    internal const int MaxNeighbours = Avoidance.Lanes;

    /// <summary>Each neighbour list is remade every this many frames, a share of the agents each frame.</summary>
    internal const int ListFrames = 3;

    /// <summary>
    /// A walker steers as if people standing still were this much slimmer. People in line stand one
    /// unit apart, which at a quarter unit each leaves a gap exactly one body wide: steering by the
    /// full bodies makes that gap a knife edge the walker creeps towards and never passes. The
    /// separation afterwards still pushes the walker clear of the full bodies.
    /// </summary>
    private const float StandingSkin = 0.01f;

    /// <summary>
    /// A walker that has been stalled this many frames presses on: people standing still that it
    /// touches give way, half each, as people in a line let someone through, and then go back to
    /// their places. Paths do not see people, so one may lead into a gap in a line narrower than a
    /// body, or past someone standing against a wall, where the walker would otherwise stay wedged.
    /// </summary>
    private const int PressingFrames = 30;

    /// <summary>Passes of pushing overlapping bodies apart each frame.</summary>
    private const int SeparationPasses = 2;

    /// <summary>Pairs this much farther apart than touching still go into the separation's pair list.</summary>
    private const float PairMargin = 0.1f;

    /// <summary>Room in the separation's pair list per agent: a packed store comes to a little over two.</summary>
    private const int PairsPerAgent = 4;

    /// <summary>The separation's cells are never smaller than this, however slim the bodies, so the grid stays small.</summary>
    private const float LeastPairCell = 0.5f;

    /// <summary>
    /// From this many walkers the neighbour lists and the avoidance are shared out over the worker
    /// threads, and from this many agents, walking or not, the separation's listing of pairs and
    /// keeping pushed agents on the surface: with fewer, the workers' fetching the crowd's copies
    /// costs about what they save.
    /// </summary>
    internal const int WalkersWorthSharing = 160;

    /// <summary>Up to this many agents, the separation tries every two of them for its pairs instead of bucketing them first.</summary>
    internal const int FewAgents = 32;

    private WorkerPool _pool;
    // One avoidance a piece of the pool's work, as each holds the lines of the walker it works on.
    private Avoidance[] _avoidances;
    private readonly AgentGrid _grid = new();
    private Vector2[] _positions = new Vector2[64];
    private Vector2[] _velocities = new Vector2[64];
    private float[] _radii = new float[64];
    private bool[] _walking = new bool[64];
    private bool[] _pressing = new bool[64];
    private int[] _pieces = new int[64];
    private Vector2[] _wanted = new Vector2[64];
    private float[] _speeds = new float[64];
    private Vector2[] _next = new Vector2[64];
    private float _widest;
    private int _count;
    private int _walkers;
    private bool _steering;
    private float _inverseHorizon, _inverseStep;
    // Each agent's neighbour list (MaxNeighbours slots per agent) and the frame it was made on.
    private int[] _near = new int[64 * MaxNeighbours];
    private int[] _nearCount = new int[64];
    private int[] _nearFrame = new int[64];
    // Frames count on from ListFrames, so a list stamped 0 is always too old to keep.
    private int _frame = ListFrames;
    // The last frame the agents changed: lists made before it name other agents.
    private int _changed;
    // The separation's pairs as one thread lists them, and the one list as lists in push order.
    private readonly PairList _whole = new(PairsPerAgent * 64);
    private readonly PairList[] _wholeAlone;
    private int _pairCount;
    // What the pool's pieces do: the avoidance, listing the pairs of a band of rows, or keeping pushed agents on the surface.
    private Sharing _sharing;
    // Each band's pairs as listed side by side, and the grid entry each band starts at (one past the last closes them).
    private PairList[] _bands = [];
    private int[] _bandStart = [];
    private float _reachSq;
    private WalkableSurface? _surface;
    /// <summary>The pairs the last separation listed: bodies touching or nearly so, each pair once.</summary>
    internal int PairCount => _pairCount;

    /// <summary>The pairs the last separation listed on this thread alone, in list order, two agent indices each, the lower first.</summary>
    internal ReadOnlySpan<int> Pairs => _whole.Pairs.AsSpan(0, 2 * _whole.Count);

    private const byte AMoves = 1, BMoves = 2;

    private enum Sharing { Avoid, ListPairs, Constrain }

    private bool[] _isPushed = new bool[64];
    // The grid cell each agent was last pushed into, tried first the next time (by place in active order: a cell from someone else is only a guess that misses).
    private int[] _cells = new int[64];
    // Of a few agents' separation: each agent's place in the grid's order (its cell, then its
    // index), and the pairs found, as two places each, in list order.
    private long[] _places = new long[FewAgents];
    private long[] _pairPlaces = new long[FewAgents * (FewAgents - 1)];
    // Of a few agents' separation: their places side by side, x and z apart, with a vector's room beyond the last.
    private float[] _xs = new float[FewAgents + Vector256<float>.Count];
    private float[] _zs = new float[FewAgents + Vector256<float>.Count];
    // Whether this frame's neighbour lists are made by looking at every agent, and whether the
    // cells are laid over the ground this frame, which is needed only where distances tie.
    private bool _lookAtAll;
    private bool _cellsLaid;
    private WalkableSurface? _steeringSurface;

    public Crowd()
    {
        _pool = WorkerPool.Shared;
        _avoidances = NewAvoidances(_pool);
        _wholeAlone = [_whole];
    }

    /// <summary>Up to how many agents the separation's pairs are found without the grid (tests set it to compare the two ways).</summary>
    internal int DirectPairsUpTo { get; set; } = FewAgents;

    /// <summary>Up to how many agents the neighbour lists are made by looking at every agent instead of searching the grid (tests set it to compare the two ways).</summary>
    internal int DirectNearestUpTo { get; set; } = FewAgents;

    /// <summary>The fewest walkers (for the separation, agents) for which the work is shared out (tests set it, and the pool, to compare the two ways).</summary>
    internal int ShareFrom { get; set; } = WalkersWorthSharing;

    /// <summary>Shares the work out over <paramref name="pool"/> from <paramref name="walkers"/> walkers (or agents) on (for tests).</summary>
    internal void ShareOver(WorkerPool pool, int walkers)
    {
        _pool = pool;
        _avoidances = NewAvoidances(pool);
        ShareFrom = walkers;
    }

    private static Avoidance[] NewAvoidances(WorkerPool pool)
    {
        var avoidances = new Avoidance[pool.Pieces];
        for (int i = 0; i < avoidances.Length; i++) avoidances[i] = new Avoidance();
        return avoidances;
    }

    /// <summary>Copies what the avoidance and separation loops read into flat arrays, in active order.</summary>
    private void Snapshot(NavMeshAgent[] active, int count)
    {
        if (_positions.Length < count) Grow(count * 2);
        _count = count;
        _widest = 0f;
        _walkers = 0;
        for (int k = 0; k < count; k++)
        {
            var agent = active[k];
            NavigationWorld.Hint(active, k, count);
            _positions[k] = agent.Position;
            _velocities[k] = agent.Walking ? agent.Velocity : Vector2.Zero;
            _radii[k] = agent.radius;
            _widest = MathF.Max(_widest, agent.radius);
            _walking[k] = agent.Walking;
            _walkers += agent.Walking ? 1 : 0;
            _pressing[k] = agent.Walking && agent.Stalled >= PressingFrames;
            _pieces[k] = agent.Piece;
            _wanted[k] = agent.Wanted;
            _speeds[k] = MathF.Max(0f, agent.speed);
        }
    }

    /// <summary>Buckets the agents over the ground they stand on, within the surface, so a crowd in one part of it makes a small grid.</summary>
    private void BuildGrid(WalkableSurface surface, float cellSize)
    {
        GridArea(surface, out float minX, out float minZ, out float maxX, out float maxZ);
        // Room for the finest grid over the whole surface, so the cells never grow as the agents spread.
        _grid.Reserve((int)MathF.Ceiling((surface.Xs[^1] - surface.Xs[0]) / LeastPairCell) * (int)MathF.Ceiling((surface.Zs[^1] - surface.Zs[0]) / LeastPairCell));
        _grid.Build(_positions.AsSpan(0, _count), minX, minZ, maxX, maxZ, cellSize);
    }

    /// <summary>The ground the agents stand on, within the surface: the area the grid's cells cover.</summary>
    private void GridArea(WalkableSurface surface, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        var positions = _positions.AsSpan(0, _count);
        float left = float.PositiveInfinity, bottom = float.PositiveInfinity, right = float.NegativeInfinity, top = float.NegativeInfinity;
        foreach (var p in positions)
        {
            if (p.X < left) left = p.X;
            if (p.X > right) right = p.X;
            if (p.Y < bottom) bottom = p.Y;
            if (p.Y > top) top = p.Y;
        }
        minX = MathF.Max(left, surface.Xs[0]);
        minZ = MathF.Max(bottom, surface.Zs[0]);
        maxX = MathF.Min(right, surface.Xs[^1]);
        maxZ = MathF.Min(top, surface.Zs[^1]);
    }

    /// <summary>Sets each walking agent's next velocity (<see cref="Next"/>): the wanted one, changed as little as keeps it clear of its neighbours.</summary>
    public void Avoid(NavMeshAgent[] active, int count, bool activeChanged, WalkableSurface surface, float horizon, float dt)
    {
        _frame++;
        Snapshot(active, count);
        _steering = horizon > 0f;
        _inverseHorizon = 1f / horizon;
        _inverseStep = 1f / dt;
        if (_steering)
        {
            // Neighbours change slowly: each list is remade every few frames (a share of the agents
            // each frame), and at once when it is older or the agents have changed. The grid is
            // built when any list is due, and not at all on a frame when none is.
            if (activeChanged) _changed = _frame;
            _lookAtAll = count <= DirectNearestUpTo;
            _cellsLaid = false;
            _steeringSurface = surface;
            for (int k = 0; k < count; k++)
            {
                if (!_walking[k] || !ListDue(k, out _)) continue;
                // Shared out, the cells are laid here, before the workers read them.
                if (!_lookAtAll) BuildGrid(surface, CellSize);
                else if (_walkers >= ShareFrom) LayCells();
                break;
            }
        }
        // Every walker's list and velocity come from the copies and the grid alone, so a crowd is
        // cut into runs in a row that the pool's threads work side by side; a few walkers are
        // quicker done here than the workers are woken.
        if (_walkers >= ShareFrom)
        {
            _sharing = Sharing.Avoid;
            _pool.Run(this);
        }
        else AvoidRun(0, count, _avoidances[0]);
    }

    void IPieceWork.RunPiece(int piece, int pieces)
    {
        switch (_sharing)
        {
            case Sharing.Avoid:
                AvoidRun((int)((long)_count * piece / pieces), (int)((long)_count * (piece + 1) / pieces), _avoidances[piece]);
                break;
            case Sharing.ListPairs:
                var band = _bands[piece];
                band.Complete = ListPairs(band, _bandStart[piece], _bandStart[piece + 1], grow: false);
                if (band.Complete) Weigh(band);
                break;
            case Sharing.Constrain:
                Constrain((int)((long)_count * piece / pieces), (int)((long)_count * (piece + 1) / pieces));
                break;
        }
    }

    /// <summary>Whether walker k's neighbour list is to be made this frame; <paramref name="current"/> says whether the one it has names the agents of now.</summary>
    private bool ListDue(int k, out bool current)
    {
        current = _nearFrame[k] >= _changed;
        return !current || _nearFrame[k] <= _frame - ListFrames || (k + _frame) % ListFrames == 0;
    }

    /// <summary>Makes the lists due and sets the next velocities of agents from .. to, with their own avoidance.</summary>
    private void AvoidRun(int from, int to, Avoidance avoidance)
    {
        bool steering = _steering;
        if (steering)
        {
            for (int k = from; k < to; k++)
            {
                if (!_walking[k] || !ListDue(k, out bool current)) continue;
                _nearCount[k] = _lookAtAll ? NearestOfAll(k, current) : Nearest(k, current);
                _nearFrame[k] = _frame;
            }
        }
        // Each walker's half-planes are worked out before the program of the walker before it runs,
        // so the two overlap: the program branches at random and would otherwise hold up the next
        // one's arithmetic. Every result still depends on its own walker alone.
        int waiting = -1, set = 0;
        uint open = 0;
        for (int k = from; k < to; k++)
        {
            if (!_walking[k]) _next[k] = Vector2.Zero;
            else if (!steering) _next[k] = _wanted[k];
            // Nobody near: no half-planes to work out, only the speed limit.
            else if (_nearCount[k] == 0) _next[k] = avoidance.Solve(0, 0, _wanted[k], _speeds[k], 0);
            else
            {
                uint opened = Prepare(avoidance, k, set);
                if (waiting >= 0) _next[waiting] = avoidance.Solve(1 - set, open, _wanted[waiting], _speeds[waiting], _nearCount[waiting]);
                waiting = k;
                open = opened;
                set = 1 - set;
            }
        }
        if (waiting >= 0) _next[waiting] = avoidance.Solve(1 - set, open, _wanted[waiting], _speeds[waiting], _nearCount[waiting]);
    }

    /// <summary>The velocities <see cref="Avoid"/> chose, in active order; standing agents get zero.</summary>
    public ReadOnlySpan<Vector2> Next => _next.AsSpan(0, _count);

    /// <summary>Agent k's neighbour list as last made, nearest first.</summary>
    internal ReadOnlySpan<int> NeighboursOf(int k) => _near.AsSpan(k * MaxNeighbours, _nearCount[k]);

    /// <summary>Hands agent k's listed neighbours to the avoidance and works out their half-planes into line set <paramref name="set"/>.</summary>
    private uint Prepare(Avoidance avoidance, int k, int set)
    {
        var near = _near.AsSpan(k * MaxNeighbours, _nearCount[k]);
        var p = _positions[k];
        float radius = _radii[k];
        for (int n = 0; n < near.Length; n++)
        {
            int m = near[n];
            if (_walking[m]) avoidance.Neighbour(n, _positions[m] - p, _velocities[m], radius + _radii[m], 0.5f);
            else avoidance.Neighbour(n, _positions[m] - p, Vector2.Zero, radius + _radii[m] - StandingSkin, 1f);
        }
        return avoidance.Prepare(set, _velocities[k], _speeds[k], _inverseHorizon, _inverseStep);
    }

    /// <summary>
    /// Fills the nearest-neighbour list of agent k, nearest first; returns its length. The 3 × 3
    /// cells round the agent come first: in a crowd they fill the list, and the search then only
    /// looks along the rows, and within them the columns, still nearer than the list's last entry.
    /// A full list made since the agents last changed (<paramref name="seeded"/>) bounds the
    /// search from the start: those agents are as near as they are now, so the nearest ones are at
    /// most as far.
    /// </summary>
    private int Nearest(int k, bool seeded)
    {
        var p = _positions[k];
        float reach = NeighbourRange + _radii[k] + _widest;
        float limit = SearchLimit(k, p, seeded);
        // One neighbour a lane: distances ascending, the lanes not yet filled at the limit.
        var list = new NearList(Vector256.Create(limit), Vector256.Create(-1));
        var grid = _grid;
        int column = grid.Column(p.X), row = grid.Row(p.Y);
        int lastColumn = grid.Columns - 1, lastRow = grid.Rows - 1;
        int left = Math.Max(0, column - 1), right = Math.Min(lastColumn, column + 1);
        for (int r = Math.Max(0, row - 1); r <= Math.Min(lastRow, row + 1); r++)
        {
            // A row with nobody in it adds nobody: passed over, the list and its limit are as they would be.
            if (!grid.RowHeld(r)) continue;
            grid.Span(r, left, right, out int from, out int to);
            Scan(k, p, from, to, ref list);
        }
        float block = grid.BlockReach(p, column, row);
        if (block * block < list.Last)
        {
            int farthest = Math.Max(row - grid.Row(p.Y - reach), grid.Row(p.Y + reach) - row);
            for (int offset = 0; offset <= farthest; offset++)
            {
                for (int side = offset == 0 ? 1 : -1; side <= 1; side += 2)
                {
                    int r = row + side * offset;
                    if (r < 0 || r > lastRow || !grid.RowHeld(r)) continue;
                    float gap = grid.RowGap(p.Y, row, r);
                    if (gap * gap >= list.Last) continue;
                    float half = MathF.Sqrt(list.Last - gap * gap);
                    int first = grid.Column(p.X - half), last = grid.Column(p.X + half);
                    int from, to;
                    if (offset > 1)
                    {
                        grid.Span(r, first, last, out from, out to);
                        Scan(k, p, from, to, ref list);
                        continue;
                    }
                    // Rows next to the agent's: only the columns beyond the block already searched.
                    if (first < left)
                    {
                        grid.Span(r, first, left - 1, out from, out to);
                        Scan(k, p, from, to, ref list);
                    }
                    if (last > right)
                    {
                        grid.Span(r, right + 1, last, out from, out to);
                        Scan(k, p, from, to, ref list);
                    }
                }
            }
        }
        return Keep(k, list, limit);
    }

    /// <summary>The squared distance within which agent k's neighbours are looked for: its reach, or, from a full list still current, just beyond the farthest one listed.</summary>
    private float SearchLimit(int k, Vector2 p, bool seeded)
    {
        float reach = NeighbourRange + _radii[k] + _widest;
        float limit = reach * reach;
        if (seeded && _nearCount[k] == MaxNeighbours)
        {
            float seed = 0f;
            for (int n = k * MaxNeighbours, end = n + MaxNeighbours; n < end; n++)
                seed = MathF.Max(seed, Planar.DistanceSquared(p, _positions[_near[n]]));
            // Just above, so the agents at exactly that distance still get in.
            limit = MathF.Min(limit, MathF.BitIncrement(seed));
        }
        return limit;
    }

    /// <summary>Stores the list made for agent k; returns its length, the lanes nearer than the limit it began with.</summary>
    private int Keep(int k, NearList list, float limit)
    {
        list.Agents.CopyTo(_near.AsSpan(k * MaxNeighbours, MaxNeighbours));
        return BitOperations.PopCount(Vector256.LessThan(list.Distances, Vector256.Create(limit)).ExtractMostSignificantBits());
    }

    /// <summary>Lays the steering grid's cells over the agents' ground as <see cref="BuildGrid"/> does, without bucketing them.</summary>
    private void LayCells()
    {
        FrameGrid(_steeringSurface!, CellSize);
        _cellsLaid = true;
    }

    /// <summary>Lays the grid's cells of <paramref name="cellSize"/> over the agents' ground, within the surface, without bucketing anyone.</summary>
    private void FrameGrid(WalkableSurface surface, float cellSize)
    {
        GridArea(surface, out float minX, out float minZ, out float maxX, out float maxZ);
        _grid.Frame(minX, minZ, maxX, maxZ, cellSize);
    }

    /// <summary>
    /// Makes the same list as <see cref="Nearest"/> by looking at every agent: quicker than
    /// bucketing a few. The search would meet the agents within the limit in a fixed order of their
    /// cells round agent k's: the 3 × 3 block row by row, then the rows outward (the one above
    /// before the one below), along each row by column, and within a cell by index. The list keeps
    /// the nearest in order of distance and, at equal distances, in the order met, so the agents
    /// within the limit go in in that order; one the search would pass over is never nearer than
    /// those listed, and changes nothing. Where no two of them are the same distance away, the
    /// order they go in cannot matter, and they go in nearest first without their cells.
    /// </summary>
    private int NearestOfAll(int k, bool seeded)
    {
        var p = _positions[k];
        float limit = SearchLimit(k, p, seeded);
        int count = _count;
        Span<long> met = count <= FewAgents ? stackalloc long[FewAgents] : new long[count];
        int found = 0;
        bool tie = false;
        for (int m = 0; m < count; m++)
        {
            float d = Planar.DistanceSquared(p, _positions[m]);
            if (m == k || d >= limit) continue;
            // A squared distance is never negative, so its bits order as it does.
            long entry = (long)BitConverter.SingleToInt32Bits(d) << 32 | (uint)m;
            int place = InsertInOrder(met, found++, entry);
            tie |= place > 0 && met[place - 1] >> 32 == entry >> 32 || place < found - 1 && met[place + 1] >> 32 == entry >> 32;
        }
        if (tie) found = InMeetingOrder(k, p, limit, met);
        var list = new NearList(Vector256.Create(limit), Vector256.Create(-1));
        foreach (long entry in met[..found])
        {
            int m = (int)entry;
            list = With(list, Planar.DistanceSquared(p, _positions[m]), m);
        }
        return Keep(k, list, limit);
    }

    /// <summary>Puts the agents within the limit of agent k into <paramref name="met"/> in the order the grid's search would meet them; returns how many.</summary>
    private int InMeetingOrder(int k, Vector2 p, float limit, Span<long> met)
    {
        if (!_cellsLaid) LayCells();
        var grid = _grid;
        int row = grid.Row(p.Y), column = grid.Column(p.X), count = _count;
        int found = 0;
        for (int m = 0; m < count; m++)
        {
            var q = _positions[m];
            if (m == k || Planar.DistanceSquared(p, q) >= limit) continue;
            int at = grid.Column(q.X), rows = grid.Row(q.Y) - row, columns = at - column;
            // The block first, by row; then outward by rows apart, the row above first; then by column and index.
            long order = Math.Abs(rows) <= 1 && Math.Abs(columns) <= 1
                ? (long)(rows + 1) << 52
                : 1L << 62 | (long)Math.Abs(rows) << 52 | (rows > 0 ? 1L << 51 : 0L);
            InsertInOrder(met, found++, order | (long)at << 32 | (uint)m);
        }
        return found;
    }

    /// <summary>Puts <paramref name="entry"/> into its place among the first <paramref name="count"/> of <paramref name="sorted"/>, ascending; returns the place. A few entries at most.</summary>
    private static int InsertInOrder(Span<long> sorted, int count, long entry)
    {
        int place = count;
        for (; place > 0 && sorted[place - 1] > entry; place--) sorted[place] = sorted[place - 1];
        sorted[place] = entry;
        return place;
    }

    /// <summary>Adds the agents of grid entries from .. to that are nearer than the list's last to agent k's list.</summary>
    private void Scan(int k, Vector2 p, int from, int to, ref NearList list)
    {
        var points = _grid.Points.AsSpan(from, to - from);
        var items = _grid.Items.AsSpan(from, to - from);
        var near = list;
        for (int i = 0; i < points.Length; i++)
        {
            int m = items[i];
            if (m == k) continue;
            near = With(near, Planar.DistanceSquared(p, points[i]), m);
        }
        list = near;
    }

    /// <summary>The list with agent m, <paramref name="distanceSq"/> away, put into its place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static NearList With(NearList list, float distanceSq, int m)
    {
        var distances = list.Distances;
        var agents = list.Agents;
        // Every entry goes in without a branch, as entries fall either side of the limit at random:
        // lanes farther than d move up one, d takes the first of them, and one at or beyond the
        // last lane changes nothing. Equal distances keep visiting order. As the lanes ascend,
        // lane i becomes min(lane i, max(lane i − 1, d)), with nothing below lane 0; squared
        // distances are never −0 or NaN, so the plain min and max instructions serve.
        var d = Vector256.Create(distanceSq);
        var farther = Vector256.GreaterThan(distances, d);
        var aboveFirst = Vector256.Create(0, -1, -1, -1, -1, -1, -1, -1).AsSingle();
        var up = Vector256.Shuffle(distances, Vector256.Create(0, 0, 1, 2, 3, 4, 5, 6)) & aboveFirst;
        var fromBelow = Vector256.GreaterThan(up, d);
        distances = Vector256.MinNative(distances, Vector256.MaxNative(up, d));
        var agentsUp = Vector256.Shuffle(agents, Vector256.Create(0, 0, 1, 2, 3, 4, 5, 6));
        agents = Vector256.ConditionalSelect(farther.AsInt32(), Vector256.ConditionalSelect(fromBelow.AsInt32(), agentsUp, Vector256.Create(m)), agents);
        return new NearList(distances, agents);
    }

    /// <summary>
    /// Pushes overlapping pairs apart, after everyone has moved (the walking flags and radii are
    /// those <see cref="Avoid"/> read this frame). Between two walkers or two standing agents each
    /// moves half; a walker that runs into a standing agent moves all the way, so people standing in
    /// line stay put, unless the walker is pressing on (<see cref="PressingFrames"/>). The agents
    /// then take their places and write them to their objects.
    /// </summary>
    public void Separate(NavMeshAgent[] active, int count, WalkableSurface surface)
    {
        for (int k = 0; k < count; k++)
        {
            NavigationWorld.Hint(active, k, count);
            _positions[k] = active[k].Position;
            _pieces[k] = active[k].Piece;
        }
        // One reach for every pair, from the widest body (the pushes test each pair's own radii),
        // and cells at least that size, so a pair lies in one cell or two next to each other.
        float reach = 2f * _widest + PairMargin;
        float cellSize = MathF.Max(reach, LeastPairCell);
        _reachSq = reach * reach;
        _surface = surface;
        if (count >= ShareFrom)
        {
            BuildGrid(surface, cellSize);
            SeparateShared();
        }
        else
        {
            if (count <= DirectPairsUpTo) FindPairsDirectly(surface, cellSize);
            else
            {
                BuildGrid(surface, cellSize);
                ListPairs(_whole, 0, count, grow: true);
            }
            Weigh(_whole);
            _pairCount = _whole.Count;
            Push(_wholeAlone, shared: false);
        }
        _surface = null;
        for (int k = 0; k < count; k++)
        {
            var agent = active[k];
            // Writing reads and moves the agent's object too.
            NavigationWorld.Hint(active, k, count);
            NavigationWorld.HintTransform(active, k, count);
            agent.Position = _positions[k];
            agent.Piece = _pieces[k];
            agent.Write();
        }
    }

    /// <summary>
    /// The separation of a crowd, shared over the pool where the order of work cannot change a bit.
    /// The grid's rows are cut into bands of about as many agents, each listing its pairs side by
    /// side into a list of its own; taken in band order they are the one list one thread makes.
    /// The pushes follow them in that order on this thread, as each may move an agent the next one
    /// reads; keeping the pushed agents on the surface after each pass goes one agent at a time, so
    /// it is shared out in runs of agents in a row.
    /// </summary>
    private void SeparateShared()
    {
        var grid = _grid;
        int pieces = _pool.Pieces, count = _count, columns = grid.Columns;
        if (_bands.Length != pieces)
        {
            _bands = new PairList[pieces];
            for (int b = 0; b < pieces; b++) _bands[b] = new PairList(PairsPerAgent * 64);
            _bandStart = new int[pieces + 1];
        }
        for (int b = 1, r = 0; b < pieces; b++)
        {
            int wanted = (int)((long)count * b / pieces);
            while (r < grid.Rows && grid.Start(r * columns) < wanted) r++;
            _bandStart[b] = grid.Start(r * columns);
        }
        _bandStart[pieces] = count;
        for (int b = 0; b < pieces; b++) _bands[b].EnsureRoom(PairsPerAgent * (_bandStart[b + 1] - _bandStart[b]));
        _sharing = Sharing.ListPairs;
        _pool.Run(this);
        int total = 0;
        for (int b = 0; b < pieces; b++)
        {
            var band = _bands[b];
            // A band with more pairs than it had room for lists them again here, where its list may grow.
            if (!band.Complete)
            {
                ListPairs(band, _bandStart[b], _bandStart[b + 1], grow: true);
                Weigh(band);
            }
            total += band.Count;
        }
        _pairCount = total;
        Push(_bands, shared: true);
    }

    /// <summary>Works out each listed pair's reach and who of the two gives way, the same in both passes.</summary>
    private void Weigh(PairList list)
    {
        var radii = _radii;
        var walking = _walking;
        var pressing = _pressing;
        var pairs = list.Pairs;
        for (int i = 0, n = list.Count; i < n; i++)
        {
            int a = pairs[2 * i], b = pairs[2 * i + 1];
            list.Touching[i] = radii[a] + radii[b];
            bool aMoves = walking[a] || !walking[b] || pressing[b];
            bool bMoves = walking[b] || !walking[a] || pressing[a];
            list.Moves[i] = (byte)((aMoves ? AMoves : 0) | (bMoves ? BMoves : 0));
        }
    }

    /// <summary>Both passes over the pairs of <paramref name="lists"/> in order, each pass keeping the agents it pushed on the surface, on the pool when <paramref name="shared"/>.</summary>
    private void Push(PairList[] lists, bool shared)
    {
        for (int pass = 0; pass < SeparationPasses; pass++)
        {
            foreach (var list in lists) Push(list);
            if (shared)
            {
                _sharing = Sharing.Constrain;
                _pool.Run(this);
            }
            else Constrain(0, _count);
        }
    }

    /// <summary>Pushes apart the overlapping pairs of <paramref name="list"/>, in order.</summary>
    private void Push(PairList list)
    {
        var pairs = list.Pairs;
        var touchingOf = list.Touching;
        var movesOf = list.Moves;
        var positions = _positions;
        var pushed = _isPushed;
        for (int i = 0, n = list.Count; i < n; i++)
        {
            int a = pairs[2 * i], b = pairs[2 * i + 1];
            var apart = positions[b] - positions[a];
            float touching = touchingOf[i];
            float distanceSq = Planar.LengthSquared(apart);
            if (distanceSq >= touching * touching) continue;
            float distance = MathF.Sqrt(distanceSq);
            // Two bodies on one point separate along x, the later one to +x.
            var normal = distance > 1e-6f ? apart / distance : Vector2.UnitX;
            float overlap = touching - distance;
            int moves = movesOf[i];
            float share = moves == (AMoves | BMoves) ? 0.5f * overlap : overlap;
            if ((moves & AMoves) != 0)
            {
                positions[a] -= normal * share;
                pushed[a] = true;
            }
            if ((moves & BMoves) != 0)
            {
                positions[b] += normal * share;
                pushed[b] = true;
            }
        }
    }

    /// <summary>Keeps the agents from .. to that the pass pushed on the surface, as one step from where the pass found each.</summary>
    private void Constrain(int from, int to)
    {
        var surface = _surface!;
        var positions = _positions;
        var pieces = _pieces;
        var cells = _cells;
        var pushed = _isPushed;
        for (int k = from; k < to; k++)
        {
            if (!pushed[k]) continue;
            pushed[k] = false;
            positions[k] = surface.Constrain(ref pieces[k], ref cells[k], positions[k]);
        }
    }

    /// <summary>
    /// Lists into <paramref name="list"/> every pair of grid entries from .. to (whole rows) with
    /// the entries after them that touches or nearly does, each once with the lower index first,
    /// by visiting each occupied cell with the cells after it (a half stencil). Pushes are small,
    /// so the pairs found before the first pass serve both. Without leave to grow, a list that runs
    /// out of room stops and says so.
    /// </summary>
    private bool ListPairs(PairList list, int from, int to, bool grow)
    {
        var grid = _grid;
        var cells = grid.Cells;
        int columns = grid.Columns;
        float reachSq = _reachSq;
        int count = 0, r = from < to ? cells[from] / columns : 0, row = r * columns;
        for (int first = from, end; first < to; first = end)
        {
            int cell = cells[first];
            for (end = first + 1; end < to && cells[end] == cell;) end++;
            for (; cell >= row + columns; row += columns) r++;
            count = PairsOf(list, r, cell - row, cell, first, end, reachSq, count, grow);
            if (count < 0)
            {
                list.Count = 0;
                return false;
            }
        }
        list.Count = count;
        return true;
    }

    /// <summary>
    /// Lists the same pairs as <see cref="ListPairs"/> over a whole grid, in the same order, into
    /// the one thread's list, by trying every two agents: quicker than bucketing a few. The grid's
    /// cells are laid out as for bucketing, and a pair counts only if its two cells touch, as the
    /// cells visited round a cell would; a grid lists the pairs by the first agent's place in cell
    /// order, then the second's, each place being the agent's cell and then its index, so the few
    /// pairs found are put in that order.
    /// </summary>
    private void FindPairsDirectly(WalkableSurface surface, float cellSize)
    {
        var grid = _grid;
        int count = _count, columns = 0;
        float reachSq = _reachSq;
        int most = count * (count - 1) / 2;
        if (_places.Length < count)
        {
            _places = new long[count];
            _pairPlaces = new long[2 * most];
        }
        _whole.EnsureRoom(most);
        var pairs = _whole.Pairs;
        var positions = _positions.AsSpan(0, count);
        var places = _places.AsSpan(0, count);
        int lanes = Vector256<float>.Count;
        if (_xs.Length < count + lanes)
        {
            _xs = new float[count + lanes];
            _zs = new float[count + lanes];
        }
        var xs = _xs;
        var zs = _zs;
        for (int k = 0; k < count; k++)
        {
            xs[k] = positions[k].X;
            zs[k] = positions[k].Y;
        }
        var within = Vector256.Create(reachSq);
        int found = 0;
        for (int a = 0; a < count; a++)
        {
            var p = positions[a];
            var px = Vector256.Create(p.X);
            var pz = Vector256.Create(p.Y);
            for (int from = a + 1; from < count; from += lanes)
            {
                // A vector of the later agents at a time, by the same two products and sum as one
                // distance, so a lane is set exactly when that pair is within reach.
                var dx = px - Vector256.Create(xs.AsSpan(from, lanes));
                var dz = pz - Vector256.Create(zs.AsSpan(from, lanes));
                uint near = Vector256.LessThan(dx * dx + dz * dz, within).ExtractMostSignificantBits();
                if (count - from < lanes) near &= (1u << (count - from)) - 1;
                for (; near != 0; near &= near - 1)
                {
                    int b = from + BitOperations.TrailingZeroCount(near);
                    // The cells are laid out only once two agents come within reach: on most frames
                    // of a normal day nobody does.
                    if (columns == 0)
                    {
                        FrameGrid(surface, cellSize);
                        columns = grid.Columns;
                        for (int k = 0; k < count; k++) places[k] = (long)grid.Cell(positions[k]) << 32 | (uint)k;
                    }
                    int cellA = (int)(places[a] >> 32), rowA = cellA / columns, columnA = cellA - rowA * columns;
                    int cellB = (int)(places[b] >> 32), rowB = cellB / columns, columnB = cellB - rowB * columns;
                    if (Math.Abs(rowA - rowB) > 1 || Math.Abs(columnA - columnB) > 1) continue;
                    long first = Math.Min(places[a], places[b]), second = Math.Max(places[a], places[b]);
                    // Into its place among those found so far: a few pairs at most, mostly none.
                    int at = found++;
                    for (; at > 0 && Before(first, second, _pairPlaces[2 * at - 2], _pairPlaces[2 * at - 1]); at--)
                    {
                        _pairPlaces[2 * at] = _pairPlaces[2 * at - 2];
                        _pairPlaces[2 * at + 1] = _pairPlaces[2 * at - 1];
                    }
                    _pairPlaces[2 * at] = first;
                    _pairPlaces[2 * at + 1] = second;
                }
            }
        }
        for (int i = 0; i < found; i++)
        {
            int a = (int)_pairPlaces[2 * i], b = (int)_pairPlaces[2 * i + 1];
            pairs[2 * i] = Math.Min(a, b);
            pairs[2 * i + 1] = Math.Max(a, b);
        }
        _whole.Count = found;

        static bool Before(long first, long second, long otherFirst, long otherSecond) =>
            first < otherFirst || (first == otherFirst && second < otherSecond);
    }

    /// <summary>Adds the pairs of the agents of cell (r, c), entries from .. to, with each other and those of the cells after it; returns the pairs listed, or −1 when the list has no room and may not grow.</summary>
    private int PairsOf(PairList list, int r, int c, int cell, int from, int to, float reachSq, int count, bool grow)
    {
        var grid = _grid;
        int columns = grid.Columns, next = cell - c + columns;
        // The cell and the next one along the row lie side by side in the grid, so one run
        // holds the pairs within the cell and those with its right-hand neighbour.
        int runEnd = c + 1 < columns ? grid.Start(cell + 2) : to;
        int below = 0, belowEnd = 0;
        if (r + 1 < grid.Rows)
        {
            below = grid.Start(next + Math.Max(0, c - 1));
            belowEnd = grid.Start(next + Math.Min(columns - 1, c + 1) + 1);
        }
        int most = (to - from) * (runEnd - from + belowEnd - below);
        if (2 * (count + most) > list.Pairs.Length)
        {
            if (!grow) return -1;
            list.EnsureRoom(Math.Max(count + most, list.Touching.Length));
        }
        var pairs = list.Pairs;
        for (int i = from; i < to; i++)
        {
            count = Gather(pairs, i, i + 1, runEnd, reachSq, count);
            count = Gather(pairs, i, below, belowEnd, reachSq, count);
        }
        return count;
    }

    /// <summary>Adds the pairs of grid entry i with entries from .. to that lie within reach; the list has room for them all.</summary>
    private int Gather(int[] pairs, int i, int from, int to, float reachSq, int count)
    {
        var points = _grid.Points;
        var items = _grid.Items;
        var p = points[i];
        int a = items[i];
        for (int j = from; j < to; j++)
        {
            int b = items[j];
            // Written whether or not it counts, so the loop need not branch on it.
            pairs[2 * count] = Math.Min(a, b);
            pairs[2 * count + 1] = Math.Max(a, b);
            count += Planar.DistanceSquared(p, points[j]) < reachSq ? 1 : 0;
        }
        return count;
    }

    /// <summary>Pairs of the separation: two agent indices each, the lower first, with each pair's reach and who of the two moves. Only grows.</summary>
    private sealed class PairList(int room)
    {
        public int[] Pairs = new int[2 * room];
        public float[] Touching = new float[room];
        public byte[] Moves = new byte[room];
        public int Count;
        // Whether the last listing into it was finished.
        public bool Complete;

        /// <summary>Makes room for <paramref name="pairs"/> pairs, keeping those listed; when it grows, to twice that.</summary>
        public void EnsureRoom(int pairs)
        {
            if (Touching.Length >= pairs) return;
            Array.Resize(ref Pairs, 4 * pairs);
            Array.Resize(ref Touching, 2 * pairs);
            Array.Resize(ref Moves, 2 * pairs);
        }
    }

    /// <summary>A neighbour list being made: eight distances ascending and the agents at them.</summary>
    private record struct NearList(Vector256<float> Distances, Vector256<int> Agents)
    {
        /// <summary>The last lane's distance: while the list is not full, the limit it began with.</summary>
        public readonly float Last => Distances.GetElement(MaxNeighbours - 1);
    }

    private void Grow(int size)
    {
        _positions = new Vector2[size];
        _velocities = new Vector2[size];
        _radii = new float[size];
        _walking = new bool[size];
        _pressing = new bool[size];
        _pieces = new int[size];
        _wanted = new Vector2[size];
        _speeds = new float[size];
        _next = new Vector2[size];
        _near = new int[size * MaxNeighbours];
        _nearCount = new int[size];
        // Stamped 0: every agent makes its list afresh on the next frame.
        _nearFrame = new int[size];
        _changed = _frame;
        _isPushed = new bool[size];
        _cells = new int[size];
        _whole.EnsureRoom(PairsPerAgent * size);
    }
}
