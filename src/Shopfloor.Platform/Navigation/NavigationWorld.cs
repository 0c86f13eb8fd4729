using System.Numerics;
using System.Runtime.CompilerServices;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// The run's navigation: the surface as last built, the obstacles and agents of the scene, the
/// queue of path requests and the per-frame agent step. One frame (<see cref="Step"/>): agents
/// take up positions set from outside; queued searches run, in request order, until the frame's
/// iteration budget is spent; each agent picks the velocity it wants; walking agents adjust it
/// to avoid each other (<see cref="Crowd"/>); everyone moves, kept on the surface; overlapping
/// bodies are pushed apart; positions are written back. Agents are visited in creation order and nothing reads a clock or
/// a hash order, so a run repeats exactly.
/// </summary>
internal sealed class NavigationWorld
{
    private readonly NavigationSettings _settings;
    private readonly List<NavMeshAgent> _agents = new(64);
    private readonly List<NavMeshObstacle> _obstacles = new(128);

    // Made with the world, not on the first sweep: a static field would be made when first read,
    // which is that sweep, in the middle of play.
    private readonly Predicate<NavMeshAgent> _agentGone = static a => a.IsDestroyed;
    private readonly Predicate<NavMeshObstacle> _obstacleGone = static o => o.IsDestroyed;
    private readonly PathSearch _querySearch = new();
    private readonly PathSearch _agentSearch = new();
    private readonly Crowd _crowd = new();
    private NavMeshAgent[] _queue = new NavMeshAgent[64];
    private int _queueHead;
    private int _queueCount;
    private NavMeshAgent? _searching;
    private int _searchingRequest;
    private NavMeshAgent[] _active = new NavMeshAgent[64];
    private int _activeCount;
    private bool _activeChanged;
    // The agents that may have come on or gone off since the active ones were last gathered: added
    // or removed, or their OnEnable or OnDisable called (an enabled flag, or their object or an
    // ancestor of it, switched). Only these are looked at again, each put in or taken out of the
    // active ones at its place in creation order: a big crowd switches something somewhere every
    // frame (a bubble, carried goods) and loses or gains someone most frames, and a look at every
    // agent's flags each time would cost by the agent, not by the switch. Past a few dozen (a scene
    // built, a crowd let in) all are gathered again instead.
    private const int FewSwitched = 32;
    private readonly List<NavMeshAgent> _switched = new(FewSwitched);
    private bool _gatherAll = true;
    // Likewise the agents destroyed since the list of agents was last tidied.
    private readonly List<NavMeshAgent> _gone = new(FewSwitched);
    private bool _sweepAll;
    private Vector2[] _cornerBuffer = new Vector2[32];

    // How many turns ahead the loops over the agents hint the next agents, and their objects' transforms.
    private const int AgentsAhead = 6;
    private const int TransformsAhead = 3;
    private bool _obstaclesRemoved;

    // The component whose build made the surface; the surface goes with it.
    private NavMeshSurface? _surfaceOwner;

    public NavigationWorld(NavigationSettings settings) => _settings = settings;

    public WalkableSurface? Surface { get; private set; }

    /// <summary>The agents among each other (tests set how it shares its work out).</summary>
    internal Crowd Crowd => _crowd;

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    internal void Add(NavMeshAgent agent)
    {
        _agents.Add(agent);
        AgentSwitched(agent);
    }

    internal void Remove(NavMeshAgent agent)
    {
        if (!_sweepAll && _gone.Count < FewSwitched) _gone.Add(agent);
        else _sweepAll = true;
        AgentSwitched(agent);
    }

    /// <summary><paramref name="agent"/> may have come on or gone off.</summary>
    internal void AgentSwitched(NavMeshAgent agent)
    {
        if (!_gatherAll && _switched.Count < FewSwitched) _switched.Add(agent);
        else _gatherAll = true;
    }

    /// <summary>The agents the last step moved, in creation order (tests compare them with the agents on).</summary>
    internal ReadOnlySpan<NavMeshAgent> ActiveAgents => _active.AsSpan(0, _activeCount);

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
        CompactAgents();
        GatherActive();
        var surface = Surface;
        for (int k = 0; k < _activeCount; k++)
        {
            // Syncing reads the agent's object as well: its transform is hinted once the agent's own lines have come.
            Hint(_active, k, _activeCount);
            HintTransform(_active, k, _activeCount);
            _active[k].Sync(surface);
        }
        RunSearches(surface);
        if (surface == null || surface.PieceCount == 0) return;

        float dt = Time.deltaTime;
        for (int k = 0; k < _activeCount; k++)
        {
            Hint(_active, k, _activeCount);
            _active[k].Steer(dt);
        }
        _crowd.Avoid(_active, _activeCount, _activeChanged, surface, _settings.avoidancePredictionTime, dt);
        _activeChanged = false;
        var next = _crowd.Next;
        for (int k = 0; k < next.Length; k++)
        {
            var agent = _active[k];
            Hint(_active, k, next.Length);
            agent.Move(surface, next[k], dt);
            if (agent.TakeStuck()) RequestPath(agent);
        }
        _crowd.Separate(_active, _activeCount, surface);
    }

    /// <summary>
    /// In a loop over the first <paramref name="count"/> agents, hints the one <see cref="AgentsAhead"/>
    /// turns after agent k: a crowd's agents do not stay in the cache from one loop to the next.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Hint(NavMeshAgent[] agents, int k, int count) =>
        Prefetch.Ahead<NavMeshAgent>(agents.AsSpan(0, count), k, AgentsAhead);

    /// <summary>As <see cref="Hint"/>, for the transform of the agent <see cref="TransformsAhead"/> turns on, in loops that read or move the agents' objects.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void HintTransform(NavMeshAgent[] agents, int k, int count)
    {
        if (count >= Prefetch.WorthFrom && k + TransformsAhead < count) Prefetch.Object(agents[k + TransformsAhead].transform);
    }

    private void GatherActive()
    {
        if (_active.Length < _agents.Count)
        {
            _active = new NavMeshAgent[_agents.Count * 2];
            _activeChanged = true;
            _gatherAll = true;
        }
        if (_gatherAll) GatherAll();
        else
        {
            for (int i = 0; i < _switched.Count; i++) Regather(_switched[i]);
        }
        _switched.Clear();
        _gatherAll = false;
    }

    /// <summary>Puts <paramref name="agent"/> among the active ones, or takes it out, as it now is; the others stay in creation order.</summary>
    private void Regather(NavMeshAgent agent)
    {
        int at = Component.PlaceInCreationOrder<NavMeshAgent>(_active.AsSpan(0, _activeCount), agent);
        bool listed = at < _activeCount && _active[at] == agent;
        bool on = agent.isActiveAndEnabled;
        if (on == listed) return;
        _activeChanged = true;
        if (on)
        {
            Array.Copy(_active, at, _active, at + 1, _activeCount - at);
            _active[at] = agent;
            _activeCount++;
        }
        else
        {
            Array.Copy(_active, at + 1, _active, at, _activeCount - at - 1);
            _active[--_activeCount] = null!;
        }
    }

    private void GatherAll()
    {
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

    private void CompactAgents()
    {
        if (_gone.Count == 0 && !_sweepAll) return;
        if (_sweepAll) _agents.RemoveAll(_agentGone);
        else
        {
            for (int i = 0; i < _gone.Count; i++)
            {
                int at = Component.PlaceInCreationOrder(_agents, _gone[i]);
                if (at < _agents.Count && _agents[at] == _gone[i]) _agents.RemoveAt(at);
            }
        }
        _gone.Clear();
        _sweepAll = false;
    }

    private void CompactObstacles()
    {
        if (!_obstaclesRemoved) return;
        _obstacles.RemoveAll(_obstacleGone);
        _obstaclesRemoved = false;
    }
}
