using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// Walks its object over the surface as last built: <see cref="SetDestination"/> asks for a path
/// (found within the per-frame search budget, so it may take frames), then the agent follows its
/// corners, steering round other agents. It moves its object's x and z once per frame, right after
/// the Updates; it never turns the object. A disabled agent neither moves nor is avoided, and
/// forgets its path.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>How far the agent may be from a corner and still count as there.</summary>
    private const float CornerReach = 0.05f;

    /// <summary>Left over distance to the stopping point below which the agent has arrived.</summary>
    private const float ArriveEpsilon = 1e-3f;

    /// <summary>Frames of barely moving while walking after which the agent looks for a new way.</summary>
    private const int StuckFrames = 30;

    /// <summary>How far a walking agent must get from where it stood to count as under way again (see <see cref="Stalled"/>).</summary>
    private const float StallReach = 0.05f;

    // Room for the corners of any ordinary path, so walking never has to grow them.
    private Vector2[] _corners = new Vector2[32];
    private float[] _after = new float[32];
    private int _cornerCount;
    private int _corner;
    // The corner headed for and the path's length beyond it, kept by the agent: every frame reads
    // them, and the agent is at hand where its corner arrays lie elsewhere in memory.
    private Vector2 _cornerAt;
    private float _afterCorner;
    private Vector3 _written;

    /// <summary>How far the object must be moved from where the agent put it before the agent takes up the new place.</summary>
    private const float MovedTolerance = 1e-3f;
    private int _stuck;

    /// <summary>Top speed in units per second.</summary>
    public float speed { get; set; } = 3.5f;

    /// <summary>How fast the agent speeds up and brakes, in units per second squared.</summary>
    public float acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far (along its path) before the end.</summary>
    public float stoppingDistance { get; set; }

    /// <summary>Body radius, for keeping clear of other agents.</summary>
    public float radius { get; set; } = 0.25f;

    /// <summary>The point last asked for.</summary>
    public Vector3 destination { get; private set; }

    /// <summary>True from <see cref="SetDestination"/> until its path has been found.</summary>
    public bool pathPending { get; private set; }

    public bool hasPath => _cornerCount > 0;

    public NavMeshPathStatus pathStatus { get; private set; } = NavMeshPathStatus.Invalid;

    /// <summary>
    /// Distance left along the path: infinite while the path is pending (so an arrival test never
    /// fires early), 0 without a path.
    /// </summary>
    public float remainingDistance
    {
        get
        {
            if (pathPending) return float.PositiveInfinity;
            return _cornerCount == 0 ? 0f : Planar.Distance(Position, _cornerAt) + _afterCorner;
        }
    }

    /// <summary>The velocity of the last step, in units per second (y is 0).</summary>
    public Vector3 velocity => new(Velocity.X, 0f, Velocity.Y);

    /// <summary>The corners of the current path on the ground (x, z), start and end included.</summary>
    internal ReadOnlySpan<Vector2> Corners => _corners.AsSpan(0, _cornerCount);

    /// <summary>Index of the corner the agent is heading for.</summary>
    internal int CornerIndex => _corner;

    internal Vector2 Position;
    internal Vector2 Velocity;
    internal Vector2 Wanted;
    internal int Piece = -1;
    // The grid cell the agent's last step was located in, tried first for the next.
    private int _cell = WalkableSurface.NoCell;
    internal bool Walking;
    internal bool Placed;
    internal bool OnOldSurface;
    internal bool Queued;
    internal int Request;
    internal bool HasDestination;

    /// <summary>
    /// Frames the agent has walked without getting <see cref="StallReach"/> away from where it stood
    /// when they began, whether or not it has looked for a new way since.
    /// </summary>
    internal int Stalled;
    private Vector2 _stalledAt;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is disabled or there is no surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        var world = Engine.Current.NavigationWorld;
        if (!isActiveAndEnabled || world.Surface == null) return false;
        // Asked again for the point already being searched (a door asks every frame): let the search finish.
        if (pathPending && target == destination) return true;
        destination = target;
        HasDestination = true;
        pathPending = true;
        world.RequestPath(this);
        return true;
    }

    /// <summary>Moves the agent to the walkable point nearest <paramref name="point"/> at once and drops its path.</summary>
    public bool Warp(Vector3 point)
    {
        var surface = Engine.Current.NavigationWorld.Surface;
        if (surface == null) return false;
        ResetPath();
        PlaceAt(surface, new Vector2(point.X, point.Z), point.Y);
        return true;
    }

    /// <summary>Drops the path and the destination; the agent stops.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        pathPending = false;
        Request++;
        _cornerCount = 0;
        _corner = 0;
        pathStatus = NavMeshPathStatus.Invalid;
        Velocity = Vector2.Zero;
    }

    /// <summary>A path from where the agent stands to <paramref name="target"/>, at once; false when it is invalid.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        var p = Placed ? new Vector3(Position.X, 0f, Position.Y) : transform.position;
        return NavMesh.CalculatePath(p, target, path);
    }

    protected override void OnEnable() => Placed = false;

    protected override void OnDisable() => ResetPath();

    internal override void Register() => Engine.Current.NavigationWorld.Add(this);

    internal override void Unregister() => Engine.Current.NavigationWorld.Remove(this);

    // Came on or went off: the navigation world's active agents are looked at again for this one.
    internal override void EnabledCallChanged() => Engine.Current.NavigationWorld.AgentSwitched(this);

    /// <summary>Takes up the object's position when the agent is new, enabled again, the surface was rebuilt or something else moved the object.</summary>
    internal void Sync(WalkableSurface? surface)
    {
        var p = ObjectPosition(out _);
        // Under a moved or turned parent the position reads back with a rounding error; only a real move counts.
        if (Placed && MathF.Abs(p.X - _written.X) < MovedTolerance && MathF.Abs(p.Z - _written.Z) < MovedTolerance)
        {
            if (OnOldSurface) Relocate(surface);
            return;
        }
        PlaceAt(surface, new Vector2(p.X, p.Z), p.Y);
    }

    internal void TakePath(NavMeshPathStatus status, Vector2[] corners, int count)
    {
        pathPending = false;
        pathStatus = status;
        if (_corners.Length < count)
        {
            _corners = new Vector2[count * 2];
            _after = new float[count * 2];
        }
        Array.Copy(corners, _corners, count);
        _cornerCount = count;
        _after[count - 1] = 0f;
        for (int i = count - 2; i >= 0; i--) _after[i] = _after[i + 1] + Planar.Distance(_corners[i], _corners[i + 1]);
        // Corner 0 is where the search started; head for the next one.
        HeadFor(Math.Min(1, count - 1));
        _stuck = 0;
    }

    internal void LosePath(NavMeshPathStatus status)
    {
        pathPending = false;
        pathStatus = status;
        _cornerCount = 0;
        _corner = 0;
    }

    /// <summary>The velocity the agent would like this frame: towards its next corner, braking to stop at the end, within its acceleration.</summary>
    internal void Steer(float dt)
    {
        Walking = false;
        Wanted = Vector2.Zero;
        if (_cornerCount == 0) return;
        float reach = MathF.Max(CornerReach, Planar.Length(Velocity) * dt);
        var toCorner = _cornerAt - Position;
        float distance = Planar.Length(toCorner);
        while (_corner < _cornerCount - 1 && Reached(_corner, distance, reach))
        {
            HeadFor(_corner + 1);
            toCorner = _cornerAt - Position;
            distance = Planar.Length(toCorner);
        }
        float toStop = distance + _afterCorner - stoppingDistance;
        if (toStop <= ArriveEpsilon || distance <= 0f) return;
        Walking = true;
        float s = MathF.Max(0f, speed);
        float a = MathF.Max(0f, acceleration);
        // Brake so as to stop on the stopping point: v² = 2·a·d, and never past it within one step.
        float wantedSpeed = MathF.Min(s, MathF.Min(MathF.Sqrt(2f * a * toStop), toStop / dt));
        var change = toCorner * (wantedSpeed / distance) - Velocity;
        float limit = a * dt;
        if (Planar.LengthSquared(change) > limit * limit) change = Planar.Normalize(change) * limit;
        Wanted = Velocity + change;
    }

    /// <summary>Takes the step at velocity <paramref name="next"/>, kept on the surface.</summary>
    internal void Move(WalkableSurface surface, Vector2 next, float dt)
    {
        if (!Walking && next == Vector2.Zero)
        {
            Velocity = Vector2.Zero;
            _stuck = 0;
            Stalled = 0;
            _stalledAt = Position;
            return;
        }
        var target = Position + next * dt;
        var moved = surface.Constrain(ref Piece, ref _cell, target);
        Velocity = (moved - Position) / dt;
        bool barely = Planar.DistanceSquared(moved, Position) < 0.04f * speed * speed * dt * dt;
        Position = moved;
        if (Walking && barely) _stuck++;
        else _stuck = 0;
        if (Walking && Planar.DistanceSquared(Position, _stalledAt) <= StallReach * StallReach) Stalled++;
        else
        {
            Stalled = 0;
            _stalledAt = Position;
        }
    }

    /// <summary>True once after the agent has been stuck for a while; it then looks for a way again from where it is.</summary>
    internal bool TakeStuck()
    {
        if (_stuck < StuckFrames) return false;
        _stuck = 0;
        return HasDestination;
    }

    /// <summary>Puts the agent's place on its object; under a holder at the origin the one look at the holder serves for reading and writing.</summary>
    internal void Write()
    {
        var p = ObjectPosition(out bool underOrigin);
        if (p.X == Position.X && p.Z == Position.Y)
        {
            _written = p;
            return;
        }
        _written = new Vector3(Position.X, p.Y, Position.Y);
        if (underOrigin) transform.PlaceUnderOrigin(_written);
        else transform.position = _written;
    }

    /// <summary>Finds the agent's place on a rebuilt surface without breaking its stride; an agent now inside an obstacle steps out of it.</summary>
    private void Relocate(WalkableSurface? surface)
    {
        OnOldSurface = false;
        var p = Position;
        Piece = Find(surface, ref p);
        if (p == Position) return;
        Position = p;
        Write();
    }

    private void PlaceAt(WalkableSurface? surface, Vector2 p, float y)
    {
        OnOldSurface = false;
        Piece = Find(surface, ref p);
        Position = p;
        Velocity = Vector2.Zero;
        Placed = true;
        _stuck = 0;
        Stalled = 0;
        _stalledAt = p;
        _written = new Vector3(p.X, y, p.Y);
        if (transform.position != _written) transform.position = _written;
    }

    /// <summary>
    /// The object's world position. A person is a root object or stands under a holder at the
    /// origin, unturned and unscaled: either way its world position is its local one, read straight
    /// without a matrix built after every step the agent writes. For a root object the +0 makes a −0
    /// read +0, as the matrix's translation would.
    /// </summary>
    /// <param name="underOrigin">Whether the object is a root or under a parent at the origin, where <see cref="Transform.PlaceUnderOrigin"/> can set it.</param>
    private Vector3 ObjectPosition(out bool underOrigin)
    {
        var t = transform;
        underOrigin = true;
        if (t.parent == null) return t.localPosition + Vector3.Zero;
        if (t.OriginWithoutMatrix(out var origin)) return origin;
        underOrigin = false;
        return t.position;
    }

    private static int Find(WalkableSurface? surface, ref Vector2 p)
    {
        if (surface == null) return -1;
        int piece = surface.Locate(p);
        return piece >= 0 ? piece : surface.Nearest(p, -1, out p);
    }

    private void HeadFor(int corner)
    {
        _corner = corner;
        _cornerAt = _corners[corner];
        _afterCorner = _after[corner];
    }

    /// <summary>Whether the agent, <paramref name="distance"/> from the corner, has reached it: within <paramref name="reach"/> (the corner reach or this step's length), or past it.</summary>
    private bool Reached(int corner, float distance, float reach)
    {
        if (distance <= reach) return true;
        // Kept off the corner by others (someone standing on it, or a push): go on once the agent is
        // within a body's width of it and already beyond it along the next leg. The corners are
        // looked at only then: they lie apart from the agent, and most walkers are further off.
        if (!(distance <= 2f * radius)) return false;
        var c = _corners[corner];
        return Planar.Dot(Position - c, _corners[corner + 1] - c) > 0f;
    }
}
