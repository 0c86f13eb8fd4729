using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// The run's navigation: the surface as last built, the obstacles and agents of the scene, the
/// queue of path requests and the per-frame agent step. One frame (<see cref="Step"/>): agents
/// take up positions set from outside; queued searches run, in request order, until the frame's
/// iteration budget is spent; each agent picks the velocity it wants; walking agents adjust it
/// to avoid each other; everyone moves, kept on the surface; overlapping bodies are pushed apart;
/// positions are written back. Agents are visited in creation order and nothing reads a clock or
/// a hash order, so a run repeats exactly.
/// </summary>
internal sealed class NavigationWorld
{
    /// <summary>How far away (centre to centre) another agent is taken into account when steering.</summary>
    private const float NeighbourRange = 2f;

    /// <summary>Cell size of the neighbour grid.</summary>
    private const float CellSize = 1f;

    /// <summary>At most this many nearest neighbours shape an agent's velocity.</summary>
    private const int MaxNeighbours = 10;

    /// <summary>Passes of pushing overlapping bodies apart each frame.</summary>
    private const int SeparationPasses = 2;

    private readonly NavigationSettings _settings;
    private readonly List<NavMeshAgent> _agents = new(64);
    private readonly List<NavMeshObstacle> _obstacles = new(128);
    private readonly PathSearch _querySearch = new();
    private readonly PathSearch _agentSearch = new();
    private readonly Avoidance _avoidance = new();
    private readonly AgentGrid _grid = new();
    private NavMeshAgent[] _queue = new NavMeshAgent[64];
    private int _queueHead;
    private int _queueCount;
    private NavMeshAgent? _searching;
    private int _searchingRequest;
    private NavMeshAgent[] _active = new NavMeshAgent[64];
    private Vector2[] _positions = new Vector2[64];
    private Vector2[] _velocities = new Vector2[64];
    private float[] _radii = new float[64];
    private bool[] _walking = new bool[64];
    private int[] _pieces = new int[64];
    private float _widest;
    private int _activeCount;
    private Vector2[] _cornerBuffer = new Vector2[32];
    private readonly float[] _nearDistance = new float[MaxNeighbours];
    // Each active agent's neighbour list (MaxNeighbours slots per agent) and the frame it was made on.
    private int[] _near = new int[64 * MaxNeighbours];
    private int[] _nearCount = new int[64];
    private int[] _nearFrame = new int[64];
    private int _frame;
    private bool _activeChanged;
    private bool _agentsRemoved;
    private bool _obstaclesRemoved;

    // The component whose build made the surface; the surface goes with it.
    private NavMeshSurface? _surfaceOwner;

    public NavigationWorld(NavigationSettings settings) => _settings = settings;

    public WalkableSurface? Surface { get; private set; }

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    internal void Add(NavMeshAgent agent) => _agents.Add(agent);

    internal void Remove(NavMeshAgent agent) => _agentsRemoved = true;

    internal void Add(NavMeshObstacle obstacle) => _obstacles.Add(obstacle);

    internal void Remove(NavMeshObstacle obstacle) => _obstaclesRemoved = true;

    /// <summary>The footprints of the active, enabled obstacles in creation order.</summary>
    internal void CollectObstacles(List<GroundRect> into)
    {
        CompactObstacles();
        for (int i = 0; i < _obstacles.Count; i++)
            if (_obstacles[i].isActiveAndEnabled) into.Add(_obstacles[i].footprint);
    }

    /// <summary>A surface was built: agents take it up and look again for the way to their destinations.</summary>
    internal void SetSurface(NavMeshSurface owner, WalkableSurface surface)
    {
        Surface = surface;
        _surfaceOwner = owner;
        CompactAgents();
        // A search in progress ran on the old surface.
        if (_searching != null)
        {
            _searching.Queued = false;
            _searching = null;
        }
        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            agent.OnOldSurface = true;
            if (agent.HasDestination && agent.isActiveAndEnabled) RequestPath(agent);
        }
    }

    internal void SurfaceDestroyed(NavMeshSurface owner)
    {
        if (_surfaceOwner != owner) return;
        Surface = null;
        _surfaceOwner = null;
    }

    internal void RequestPath(NavMeshAgent agent)
    {
        agent.Request++;
        if (agent.Queued) return;
        agent.Queued = true;
        if (_queueCount == _queue.Length)
        {
            var grown = new NavMeshAgent[_queue.Length * 2];
            for (int i = 0; i < _queueCount; i++) grown[i] = _queue[(_queueHead + i) % _queue.Length];
            _queue = grown;
            _queueHead = 0;
        }
        _queue[(_queueHead + _queueCount) % _queue.Length] = agent;
        _queueCount++;
    }

    /// <summary>A query answered at once, outside the budget.</summary>
    internal bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        _querySearch.Begin(Surface, new Vector2(source.X, source.Z), new Vector2(target.X, target.Z));
        int unlimited = int.MaxValue;
        _querySearch.Run(ref unlimited);
        int count = _querySearch.Corners(ref _cornerBuffer);
        path.Set(_querySearch.Status, _cornerBuffer.AsSpan(0, count), Surface?.Height ?? 0f);
        return _querySearch.Status != NavMeshPathStatus.Invalid;
    }

    public void Step()
    {
        _frame++;
        CompactAgents();
        GatherActive();
        var surface = Surface;
        for (int k = 0; k < _activeCount; k++) _active[k].Sync(surface);
        RunSearches(surface);
        if (surface == null || surface.PieceCount == 0) return;

        float dt = Time.deltaTime;
        for (int k = 0; k < _activeCount; k++) _active[k].Steer(dt);
        Avoid(surface, dt);
        for (int k = 0; k < _activeCount; k++)
        {
            var agent = _active[k];
            agent.Move(surface, dt);
            if (agent.TakeStuck()) RequestPath(agent);
        }
        Separate(surface);
        for (int k = 0; k < _activeCount; k++) _active[k].Write();
    }

    private void GatherActive()
    {
        if (_active.Length < _agents.Count)
        {
            int size = _agents.Count * 2;
            _active = new NavMeshAgent[size];
            _positions = new Vector2[size];
            _velocities = new Vector2[size];
            _radii = new float[size];
            _walking = new bool[size];
            _pieces = new int[size];
            _near = new int[size * MaxNeighbours];
            _nearCount = new int[size];
            _nearFrame = new int[size];
            _activeChanged = true;
        }
        int previousCount = _activeCount;
        _activeCount = 0;
        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.isActiveAndEnabled) continue;
            if (_active[_activeCount] != agent) _activeChanged = true;
            _active[_activeCount++] = agent;
        }
        if (_activeCount != previousCount) _activeChanged = true;
        // Agents gone since the last frame must not linger in the array.
        Array.Clear(_active, _activeCount, _active.Length - _activeCount);
    }

    private void RunSearches(WalkableSurface? surface)
    {
        int budget = Math.Max(1, _settings.pathfindingIterationsPerFrame);
        while (budget > 0 && (_searching != null || _queueCount > 0))
        {
            if (_searching == null)
            {
                var next = _queue[_queueHead];
                _queue[_queueHead] = null!;
                _queueHead = (_queueHead + 1) % _queue.Length;
                _queueCount--;
                if (!next.Queued || !next.isActiveAndEnabled || !next.HasDestination)
                {
                    next.Queued = false;
                    continue;
                }
                Begin(next, surface);
            }
            var agent = _searching!;
            if (!agent.isActiveAndEnabled || !agent.HasDestination)
            {
                // Disabled, destroyed or stopped since the search began: drop it.
                agent.Queued = false;
                _searching = null;
                continue;
            }
            // Asked for somewhere else meanwhile: start over towards the new point.
            if (agent.Request != _searchingRequest) Begin(agent, surface);
            if (!_agentSearch.Run(ref budget)) return;
            Finish(agent);
        }
    }

    private void Begin(NavMeshAgent agent, WalkableSurface? surface)
    {
        _searching = agent;
        _searchingRequest = agent.Request;
        var d = agent.destination;
        _agentSearch.Begin(surface, agent.Position, new Vector2(d.X, d.Z));
    }

    private void Finish(NavMeshAgent agent)
    {
        _searching = null;
        agent.Queued = false;
        int count = _agentSearch.Corners(ref _cornerBuffer);
        if (count == 0) agent.LosePath(_agentSearch.Status);
        else agent.TakePath(_agentSearch.Status, _cornerBuffer, count);
    }

    /// <summary>Copies what the avoidance and separation loops read into flat arrays, in active order.</summary>
    private void Snapshot()
    {
        _widest = 0f;
        for (int k = 0; k < _activeCount; k++)
        {
            var agent = _active[k];
            _positions[k] = agent.Position;
            _velocities[k] = agent.Walking ? agent.Velocity : Vector2.Zero;
            _radii[k] = agent.radius;
            _widest = MathF.Max(_widest, agent.radius);
            _walking[k] = agent.Walking;
            _pieces[k] = agent.Piece;
        }
    }

    private void BuildGrid(WalkableSurface surface) =>
        _grid.Build(_positions.AsSpan(0, _activeCount), surface.Xs[0], surface.Zs[0], surface.Xs[^1], surface.Zs[^1], CellSize);

    private void Avoid(WalkableSurface surface, float dt)
    {
        Snapshot();
        BuildGrid(surface);
        float horizon = _settings.avoidancePredictionTime;
        for (int k = 0; k < _activeCount; k++)
        {
            var agent = _active[k];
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
            if (_activeChanged || _nearFrame[k] < _frame - 1 || ((k + _frame) & 1) == 0)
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
        _activeChanged = false;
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
    private void Separate(WalkableSurface surface)
    {
        Snapshot();
        BuildGrid(surface);
        // Pushes are small, so the grid of the pass's start still finds every touching pair.
        float reach = 2f * _widest + 0.1f;
        var items = _grid.Items;
        for (int pass = 0; pass < SeparationPasses; pass++)
        {
            for (int k = 0; k < _activeCount; k++)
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
                            if (items[i] > k) Part(surface, k, items[i]);
                    }
                }
            }
        }
        for (int k = 0; k < _activeCount; k++)
        {
            _active[k].Position = _positions[k];
            _active[k].Piece = _pieces[k];
        }
    }

    private void Part(WalkableSurface surface, int a, int b)
    {
        var apart = _positions[b] - _positions[a];
        float reach = _radii[a] + _radii[b];
        float distanceSq = apart.LengthSquared();
        if (distanceSq >= reach * reach) return;
        float distance = MathF.Sqrt(distanceSq);
        // Two bodies on one point part along x, the later one to +x.
        var normal = distance > 1e-6f ? apart / distance : Vector2.UnitX;
        float overlap = reach - distance;
        float aMoves = _walking[a] || !_walking[b] ? 1f : 0f;
        float bMoves = _walking[b] || !_walking[a] ? 1f : 0f;
        float total = aMoves + bMoves;
        if (aMoves > 0f) _positions[a] = surface.Constrain(ref _pieces[a], _positions[a] - normal * (overlap * aMoves / total));
        if (bMoves > 0f) _positions[b] = surface.Constrain(ref _pieces[b], _positions[b] + normal * (overlap * bMoves / total));
    }

    private void CompactAgents()
    {
        if (!_agentsRemoved) return;
        _agents.RemoveAll(static a => a.IsDestroyed);
        _agentsRemoved = false;
    }

    private void CompactObstacles()
    {
        if (!_obstaclesRemoved) return;
        _obstacles.RemoveAll(static o => o.IsDestroyed);
        _obstaclesRemoved = false;
    }
}
