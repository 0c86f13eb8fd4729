using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Physics;

/// <summary>Where a ray met a collider. Only meaningful when the cast that filled it returned true.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, float distance, Vector3 normal)
    {
        this.collider = collider;
        this.point = point;
        this.distance = distance;
        this.normal = normal;
    }

    public Collider collider { get; }

    /// <summary>The world point where the ray enters the collider.</summary>
    public Vector3 point { get; }

    /// <summary>World distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; }

    /// <summary>Unit world normal of the face the ray entered through.</summary>
    public Vector3 normal { get; }

    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
}
