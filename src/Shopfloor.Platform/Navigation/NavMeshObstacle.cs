using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Physics;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// A box that agents walk around (a wall, a placed item). Its footprint on the ground is the
/// world-space bounding rectangle of the box, taken when the surface is built; moving the object
/// changes nothing until the next build. Boxes turned by quarter turns keep their exact outline.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    /// <summary>Centre of the box in the object's space.</summary>
    public Vector3 center { get; set; }

    /// <summary>Size of the box in the object's space.</summary>
    public Vector3 size { get; set; } = Vector3.One;

    /// <summary>The footprint as the object stands now.</summary>
    public GroundRect footprint
    {
        get
        {
            var bounds = new OrientedBox(transform.localToWorldMatrix, center, size).Bounds;
            return new GroundRect(bounds.min.X, bounds.min.Z, bounds.max.X, bounds.max.Z);
        }
    }

    internal override void Register() => Engine.Current.NavigationWorld.Add(this);

    internal override void Unregister() => Engine.Current.NavigationWorld.Remove(this);
}
