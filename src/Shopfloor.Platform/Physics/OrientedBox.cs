using System.Numerics;

namespace Shopfloor.Platform.Physics;

/// <summary>
/// A collider's box placed in the world: a centre and three edge directions with half-lengths.
/// The directions are the object's scaled, turned axes, so under a sheared parent they need not
/// be at right angles; the overlap test below treats the box as the parallelepiped it then is.
/// </summary>
internal readonly struct OrientedBox
{
    // Edge directions this close to parallel give no usable separating axis from their cross product.
    private const float ParallelEpsilon = 1e-6f;

    public readonly Vector3 Center;
    public readonly Vector3 Axis0;
    public readonly Vector3 Axis1;
    public readonly Vector3 Axis2;
    public readonly Vector3 HalfLengths;
    public readonly Bounds Bounds;

    public OrientedBox(Matrix4x4 localToWorld, Vector3 localCenter, Vector3 localSize)
    {
        var m = localToWorld;
        var half = Vector3.Abs(localSize) * 0.5f;
        Center = Vector3.Transform(localCenter, m);
        Axis0 = Direction(new Vector3(m.M11, m.M12, m.M13), out float s0);
        Axis1 = Direction(new Vector3(m.M21, m.M22, m.M23), out float s1);
        Axis2 = Direction(new Vector3(m.M31, m.M32, m.M33), out float s2);
        HalfLengths = half * new Vector3(s0, s1, s2);
        Bounds = BoundsOf(m, localCenter, localSize);
    }

    /// <summary>
    /// The axis-aligned bounds of a local box placed by <paramref name="localToWorld"/>, straight from
    /// the matrix rows: each row is an axis times its scale, so no axis needs normalising. The whole
    /// box's bounds are these, so a reach test on them and the box's own agree to the bit.
    /// </summary>
    public static Bounds BoundsOf(Matrix4x4 localToWorld, Vector3 localCenter, Vector3 localSize)
    {
        var m = localToWorld;
        var half = Vector3.Abs(localSize) * 0.5f;
        var extents = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * half.X
            + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * half.Y
            + Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * half.Z;
        return new Bounds(Vector3.Transform(localCenter, m), extents * 2f);
    }

    /// <summary>Separating-axis test; boxes that only touch do not overlap.</summary>
    public bool Overlaps(in OrientedBox other)
    {
        var d = other.Center - Center;
        if (Separates(Vector3.Cross(Axis1, Axis2), d, other)) return false;
        if (Separates(Vector3.Cross(Axis2, Axis0), d, other)) return false;
        if (Separates(Vector3.Cross(Axis0, Axis1), d, other)) return false;
        if (Separates(Vector3.Cross(other.Axis1, other.Axis2), d, other)) return false;
        if (Separates(Vector3.Cross(other.Axis2, other.Axis0), d, other)) return false;
        if (Separates(Vector3.Cross(other.Axis0, other.Axis1), d, other)) return false;
        if (SeparatesByEdges(Axis0, d, other)) return false;
        if (SeparatesByEdges(Axis1, d, other)) return false;
        if (SeparatesByEdges(Axis2, d, other)) return false;
        return true;
    }

    private bool SeparatesByEdges(Vector3 edge, Vector3 d, in OrientedBox other) =>
        Separates(Vector3.Cross(edge, other.Axis0), d, other)
        || Separates(Vector3.Cross(edge, other.Axis1), d, other)
        || Separates(Vector3.Cross(edge, other.Axis2), d, other);

    // Axes need not be unit length: both sides of the comparison scale with it.
    private bool Separates(Vector3 axis, Vector3 d, in OrientedBox other)
    {
        if (axis.LengthSquared() < ParallelEpsilon) return false;
        return MathF.Abs(Vector3.Dot(d, axis)) >= Radius(axis) + other.Radius(axis);
    }

    private float Radius(Vector3 axis) =>
        HalfLengths.X * MathF.Abs(Vector3.Dot(Axis0, axis))
        + HalfLengths.Y * MathF.Abs(Vector3.Dot(Axis1, axis))
        + HalfLengths.Z * MathF.Abs(Vector3.Dot(Axis2, axis));

    private static Vector3 Direction(Vector3 row, out float length)
    {
        length = row.Length();
        return length > 0f ? row / length : Vector3.Zero;
    }
}
