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

    /// <summary>Where the physics world keeps what a move of the object looks at; -1 when not in one.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The layer whose list in the physics world holds it.</summary>
    internal int ListedLayer { get; set; }

    /// <summary>The collider's shape placed in the world as its object stands now.</summary>
    internal abstract OrientedBox WorldBox { get; }

    /// <summary>The world box's axis-aligned bounds, without copying the whole box.</summary>
    internal abstract Bounds WorldBounds { get; }

    /// <summary>
    /// True when the world bounds certainly miss <paramref name="area"/>, told from where the object
    /// stands without placing the shape; false when that cannot be told so cheaply.
    /// </summary>
    internal bool Misses(in Bounds area) => Slot >= 0 && _world!.Misses(this, area);

    /// <summary>
    /// The radius of a ball round the object's origin that holds the world bounds however the object
    /// turns, at <paramref name="scale"/> and under a parent that neither turns nor scales: infinite
    /// when no such ball is known. It includes <see cref="RadiusMargin"/>.
    /// </summary>
    internal virtual float Radius(Vector3 scale) => float.PositiveInfinity;

    /// <summary>
    /// Added to every <see cref="Radius"/>, and again when a parent's stretch grows it: it covers the
    /// rounding of the turned matrix many times over, so a box passed as missing is far from touching.
    /// </summary>
    internal const float RadiusMargin = 1e-2f;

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

    /// <summary>
    /// The object, an ancestor or the shape itself changed (or, <paramref name="turnedOnly"/>, the
    /// object turned where it stands), so the physics world may have to look at it again. The shape
    /// finds out itself that its placement changed, from the object's <see cref="Transform.WorldVersion"/>.
    /// </summary>
    internal void ShapeMoved(bool turnedOnly = false)
    {
        if (Slot >= 0) _world!.LookAtReach(Slot, turnedOnly);
    }

    /// <summary>The shape itself changed: its <see cref="Radius"/> is worked out again, and it may have to be looked at again.</summary>
    private protected void ShapeResized()
    {
        if (Slot < 0) return;
        _world!.Resized(Slot);
        _world.LookAtReach(Slot, turnedOnly: false);
    }

    /// <summary>The object's own scale changed; the move itself is told after.</summary>
    internal void Scaled()
    {
        if (Slot >= 0) _world!.Resized(Slot);
    }

    internal override void Register()
    {
        _world = Engine.Current.Physics;
        // The slot first: the object tells its moves to the slot of a collider it carries alone.
        _world.Add(this);
        transform.AddCollider(this);
    }

    internal void LayerChanged() => _world?.LayerChanged(this);

    internal override void Unregister()
    {
        transform.RemoveCollider(this);
        _world?.MarkRemoved(this);
    }
}
