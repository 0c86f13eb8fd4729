using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Physics;

/// <summary>A shape that ray casts hit and trigger volumes feel.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger is not hit by rays; it reports the colliders that overlap it to its own object.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds bounds => WorldBox.Bounds;

    /// <summary>What this trigger overlaps; made the first time the collider acts as a trigger.</summary>
    internal TriggerContacts? Contacts { get; set; }

    /// <summary>The collider's shape placed in the world as its object stands now.</summary>
    internal abstract OrientedBox WorldBox { get; }

    /// <summary>The world box's axis-aligned bounds, without copying the whole box.</summary>
    internal abstract Bounds WorldBounds { get; }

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

    internal override void Register() => Engine.Current.Physics.Add(this);

    internal override void Unregister() => Engine.Current.Physics.MarkRemoved();
}
