using System.Numerics;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// The agents among each other, once per frame: walkers pick velocities that keep clear of
/// their neighbours (<see cref="Avoidance"/>), and bodies that still overlap after moving are
/// pushed apart. Works on flat copies of the agents' state, in active order, found through a
/// neighbour grid; the arrays only grow, so a steady frame allocates nothing.
/// </summary>
internal sealed class Crowd
{
    /// <summary>How far apart (beyond the two radii) another agent is still taken into account when steering.</summary>
    private const float NeighbourRange = 2f;

    /// <summary>Cell size of the neighbour grid.</summary>
    private const float CellSize = 1f;

    /// <summary>At most this many nearest neighbours shape an agent's velocity.</summary>
    private const int MaxNeighbours = 10;

    /// <summary>Passes of pushing overlapping bodies apart each frame.</summary>
    private const int SeparationPasses = 2;

    private readonly Avoidance _avoidance = new();
    private readonly AgentGrid _grid = new();
    private readonly float[] _nearDistance = new float[MaxNeighbours];
    private Vector2[] _positions = new Vector2[64];
    private Vector2[] _velocities = new Vector2[64];
    private float[] _radii = new float[64];
    private bool[] _walking = new bool[64];
    private int[] _pieces = new int[64];
    private float _widest;
    private int _count;
    // Each agent's neighbour list (MaxNeighbours slots per agent) and the frame it was made on.
    private int[] _near = new int[64 * MaxNeighbours];
    private int[] _nearCount = new int[64];
    private int[] _nearFrame = new int[64];
    private int _frame;

    /// <summary>Copies what the avoidance and separation loops read into flat arrays, in active order.</summary>
    private void Snapshot(NavMeshAgent[] active, int count)
    {
        if (_positions.Length < count) Grow(count * 2);
        _count = count;
        _widest = 0f;
        for (int k = 0; k < count; k++)
        {
            var agent = active[k];
            _positions[k] = agent.Position;
            _velocities[k] = agent.Walking ? agent.Velocity : Vector2.Zero;
            _radii[k] = agent.radius;
            _widest = MathF.Max(_widest, agent.radius);
            _walking[k] = agent.Walking;
            _pieces[k] = agent.Piece;
        }
    }

    private void BuildGrid(WalkableSurface surface) =>
        _grid.Build(_positions.AsSpan(0, _count), surface.Xs[0], surface.Zs[0], surface.Xs[^1], surface.Zs[^1], CellSize);

    /// <summary>Sets each walking agent's next velocity: the wanted one, changed as little as keeps it clear of its neighbours.</summary>
    public void Avoid(NavMeshAgent[] active, int count, bool activeChanged, WalkableSurface surface, float horizon, float dt)
    {
        _frame++;
        Snapshot(active, count);
        BuildGrid(surface);
        for (int k = 0; k < count; k++)
        {
            var agent = active[k];
            if (!_walking[k])
            {
                agent.Next = Vector2.Zero;
                continue;
            }
            if (horizon <= 0f)
            {
                agent.Next = agent.Wanted;
                continue;
            }
            // Neighbours change slowly: each list is remade every other frame (half the agents
            // each frame), and at once when it is older or the agents have changed.
            if (activeChanged || _nearFrame[k] < _frame - 1 || ((k + _frame) & 1) == 0)
            {
                _nearCount[k] = Nearest(k);
                _nearFrame[k] = _frame;
            }
            int found = _nearCount[k];
            int listed = k * MaxNeighbours;
            _avoidance.Clear();
            var own = _velocities[k];
            for (int n = 0; n < found; n++)
            {
                int m = _near[listed + n];
                _avoidance.Add(own, _velocities[m], _positions[m] - _positions[k], _radii[k] + _radii[m], _walking[m] ? 0.5f : 1f, horizon, dt);
            }
            agent.Next = _avoidance.Solve(agent.Wanted, MathF.Max(0f, agent.speed));
        }
    }

    /// <summary>
    /// Fills the nearest-neighbour list of agent k, nearest first; returns its length. Cells are
    /// visited ring by ring outwards, and once the list is full a cell farther than its last entry
    /// is skipped, so a crowd costs little more than open ground.
    /// </summary>
    private int Nearest(int k)
    {
        var positions = _positions;
        var near = _near.AsSpan(k * MaxNeighbours, MaxNeighbours);
        var nearDistance = _nearDistance;
        var items = _grid.Items;
        var p = positions[k];
        float reach = NeighbourRange + _radii[k] + _widest;
        float limit = reach * reach;
        _grid.CellAt(p, out int column, out int row);
        int rings = (int)MathF.Ceiling(reach / CellSize);
        int found = 0;
        for (int ring = 0; ring <= rings; ring++)
        {
            // Every cell of this ring is at least ring − 1 cells away.
            float ringGap = (ring - 1) * CellSize;
            if (ring > 1 && ringGap * ringGap >= limit) break;
            int rowFrom = Math.Max(0, row - ring), rowTo = Math.Min(_grid.Rows - 1, row + ring);
            for (int r = rowFrom; r <= rowTo; r++)
            {
                bool edgeRow = r == row - ring || r == row + ring;
                // Inner rows of the ring have only their two end cells in it.
                int step = edgeRow ? 1 : 2 * ring;
                for (int c = column - ring; c <= column + ring; c += step)
                {
                    if (c < 0 || c >= _grid.Columns || _grid.DistanceSquared(p, c, r) >= limit) continue;
                    _grid.Range(c, r, out int from, out int to);
                    for (int i = from; i < to; i++)
                    {
                        int m = items[i];
                        float d = Vector2.DistanceSquared(p, positions[m]);
                        if (d >= limit || m == k) continue;
                        // Insertion keeps the list sorted; equal distances keep visiting order.
                        int at = found < MaxNeighbours ? found++ : found - 1;
                        while (at > 0 && nearDistance[at - 1] > d)
                        {
                            near[at] = near[at - 1];
                            nearDistance[at] = nearDistance[at - 1];
                            at--;
                        }
                        near[at] = m;
                        nearDistance[at] = d;
                        if (found == MaxNeighbours) limit = nearDistance[found - 1];
                    }
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Pushes overlapping pairs apart. Between two walkers or two standing agents each moves half;
    /// a walker that runs into a standing agent moves all the way, so people standing in line stay put.
    /// </summary>
    public void Separate(NavMeshAgent[] active, int count, WalkableSurface surface)
    {
        Snapshot(active, count);
        BuildGrid(surface);
        // Pushes are small, so the grid of the pass's start still finds every touching pair.
        float reach = 2f * _widest + 0.1f;
        var items = _grid.Items;
        for (int pass = 0; pass < SeparationPasses; pass++)
        {
            for (int k = 0; k < count; k++)
            {
                var p = _positions[k];
                _grid.CellAt(p - new Vector2(reach), out int c0, out int r0);
                _grid.CellAt(p + new Vector2(reach), out int c1, out int r1);
                for (int r = r0; r <= r1; r++)
                {
                    for (int c = c0; c <= c1; c++)
                    {
                        if (_grid.DistanceSquared(p, c, r) >= reach * reach) continue;
                        _grid.Range(c, r, out int from, out int to);
                        for (int i = from; i < to; i++)
                            if (items[i] > k) PushApart(surface, k, items[i]);
                    }
                }
            }
        }
        for (int k = 0; k < count; k++)
        {
            active[k].Position = _positions[k];
            active[k].Piece = _pieces[k];
        }
    }

    private void PushApart(WalkableSurface surface, int a, int b)
    {
        var apart = _positions[b] - _positions[a];
        float reach = _radii[a] + _radii[b];
        float distanceSq = apart.LengthSquared();
        if (distanceSq >= reach * reach) return;
        float distance = MathF.Sqrt(distanceSq);
        // Two bodies on one point separate along x, the later one to +x.
        var normal = distance > 1e-6f ? apart / distance : Vector2.UnitX;
        float overlap = reach - distance;
        float aMoves = _walking[a] || !_walking[b] ? 1f : 0f;
        float bMoves = _walking[b] || !_walking[a] ? 1f : 0f;
        float total = aMoves + bMoves;
        if (aMoves > 0f) _positions[a] = surface.Constrain(ref _pieces[a], _positions[a] - normal * (overlap * aMoves / total));
        if (bMoves > 0f) _positions[b] = surface.Constrain(ref _pieces[b], _positions[b] + normal * (overlap * bMoves / total));
    }

    private void Grow(int size)
    {
        _positions = new Vector2[size];
        _velocities = new Vector2[size];
        _radii = new float[size];
        _walking = new bool[size];
        _pieces = new int[size];
        _near = new int[size * MaxNeighbours];
        _nearCount = new int[size];
        // Zero frames: every agent makes its list afresh on the next frame.
        _nearFrame = new int[size];
    }
}
