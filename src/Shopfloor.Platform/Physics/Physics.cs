using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Physics;

/// <summary>Ray casts against the current run's colliders.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int DefaultRaycastLayers = ~0;

    /// <summary>
    /// The nearest hit among enabled, active, non-trigger colliders whose object's layer is in
    /// <paramref name="layerMask"/> (bit 1 &lt;&lt; layer), no farther than <paramref name="maxDistance"/>.
    /// At equal distance the collider created first wins.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Engine.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>Whether <see cref="Raycast(Ray, out RaycastHit, float, int)"/> would hit anything.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Engine.Current.Physics.Raycast(ray, out _, maxDistance, layerMask);
}
