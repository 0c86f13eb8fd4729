using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Physics;

/// <summary>A shape that ray casts hit and trigger volumes feel.</summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsWorld? _world;

    /// <summary>A trigger is not hit by rays; it reports the colliders that overlap it to its own object.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _world?.TriggerFlagChanged(this);
        }
    }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds => WorldBox.Bounds;

    /// <summary>What this trigger overlaps; made the first time the collider acts as a trigger.</summary>
    internal TriggerContacts? Contacts { get; set; }

    /// <summary>The next collider on the same object, in the order they came (see <see cref="Transform"/>).</summary>
    internal Collider? NextOnObject { get; set; }

    /// <summary>Waiting in the physics world's list of colliders whose world box may have changed.</summary>
    internal bool MoveQueued { get; set; }

    /// <summary>The layer whose list in the physics world holds it.</summary>
    internal int ListedLayer { get; set; }

    /// <summary>Its world bounds met the triggers' reach when last looked at.</summary>
    internal bool InReach { get; set; }

    /// <summary>Every move of the object, an ancestor or the shape comes through here, before anything else is looked at.</summary>
    private protected virtual void BoundsMoved() { }

    /// <summary>The collider's shape placed in the world as its object stands now.</summary>
    internal abstract OrientedBox WorldBox { get; }

    /// <summary>The world box's axis-aligned bounds, without copying the whole box.</summary>
    internal abstract Bounds WorldBounds { get; }

    /// <summary>
    /// True when the world bounds certainly miss <paramref name="area"/>, told from where the object
    /// stands without placing the shape; false when that cannot be told so cheaply.
    /// </summary>
    internal virtual bool Misses(in Bounds area) => false;

    /// <summary>
    /// Casts against this collider alone: other colliders in front do not block it and layers do
    /// not matter. False when the collider is disabled or its object inactive.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (isActiveAndEnabled && maxDistance >= 0f && ray.direction != Vector3.Zero)
            return IntersectRay(ray, maxDistance, out hit);
        hit = default;
        return false;
    }

    /// <summary>The shape test behind every ray cast; a ray starting inside hits at distance 0.</summary>
    internal abstract bool IntersectRay(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>The object, an ancestor or the shape itself changed, so the world box must be looked at again.</summary>
    internal void ShapeMoved()
    {
        BoundsMoved();
        if (MoveQueued || Removed || _world == null) return;
        LookAtReach();
    }

    /// <summary>
    /// The object turned where it stands. The reach test looks at a ball round the object's origin,
    /// which a turn does not move: found plainly out of reach since the reach last changed, the
    /// collider stays so.
    /// </summary>
    internal void ShapeTurned()
    {
        BoundsMoved();
        if (MoveQueued || Removed || _world == null || _plainlyOutAt == _world.ReachVersion) return;
        LookAtReach();
    }

    // The physics world's reach version when this collider was last found plainly out of reach.
    private int _plainlyOutAt = -1;

    private void LookAtReach()
    {
        // Told while the object's place is at hand: one plainly far from every trigger, and not near
        // one when last looked at, need not be looked at again in the next trigger step. Telling it
        // looks at the placement, so the next move of any ancestor tells it again.
        if (_world!.PlainlyOutOfReach(this))
        {
            _plainlyOutAt = _world.ReachVersion;
            return;
        }
        MoveQueued = true;
        _world.QueueMoved(this);
    }

    internal override void Register()
    {
        _world = Engine.Current.Physics;
        transform.AddCollider(this);
        _world.Add(this);
    }

    internal void LayerChanged() => _world?.LayerChanged(this);

    internal override void Unregister()
    {
        transform.RemoveCollider(this);
        _world?.MarkRemoved();
    }
}
