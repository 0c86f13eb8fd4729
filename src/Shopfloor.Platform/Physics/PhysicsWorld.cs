namespace Shopfloor.Platform.Physics;

/// <summary>The run's colliders and trigger bookkeeping.</summary>
public sealed class PhysicsWorld
{
    internal void StepTriggers() { }
}
