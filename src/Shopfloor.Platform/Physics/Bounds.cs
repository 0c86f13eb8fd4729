using System.Numerics;

namespace Shopfloor.Platform.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 center { get; }

    /// <summary>Half the size.</summary>
    public Vector3 extents { get; }

    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    /// <summary>True when the boxes share some volume; boxes that only touch do not intersect.</summary>
    public bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(other.center - center);
        var reach = extents + other.extents;
        return d.X < reach.X && d.Y < reach.Y && d.Z < reach.Z;
    }

    public override string ToString() => $"Center: {center}, Extents: {extents}";
}
