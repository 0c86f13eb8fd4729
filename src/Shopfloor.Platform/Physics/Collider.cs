using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Physics;

/// <summary>A shape that ray casts hit and trigger volumes feel.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger is not hit by rays; it reports the colliders that overlap it to its own object.</summary>
    public bool isTrigger { get; set; }
}
