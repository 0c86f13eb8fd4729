using System.Numerics;

namespace Shopfloor.Platform.Physics;

/// <summary>
/// A box given by <see cref="center"/> and <see cref="size"/> in its object's local space, so it
/// moves, turns and scales with the object.
/// </summary>
public sealed class BoxCollider : Collider
{
    // Below this a local ray component counts as parallel to the slab.
    private const float ParallelEpsilon = 1e-12f;

    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private bool _invertible;
    private bool _inverseStale = true;
    // The object's world version each was worked out for (-1: none, or the shape changed since): a
    // move is not reported to the box itself, which finds out when it is next read. The bounds alone
    // serve the triggers' reach test that moving boxes near a trigger take each frame; the whole box
    // is worked out only for the few that come nearer.
    private OrientedBox _box;
    private int _boxVersion = -1;
    private Bounds _bounds;
    private int _boundsVersion = -1;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private void ShapeChanged()
    {
        _boxVersion = _boundsVersion = -1;
        ShapeResized();
    }

    internal override OrientedBox WorldBox
    {
        get { Refresh(); return _box; }
    }

    internal override Bounds WorldBounds
    {
        get
        {
            int version = transform.WorldVersion;
            if (version != _boundsVersion)
            {
                _bounds = OrientedBox.BoundsOf(transform.localToWorldMatrix, _center, _size);
                _boundsVersion = version;
            }
            return _bounds;
        }
    }

    // However the object turns, the box stays within a ball round its origin of the centre's
    // distance plus the half diagonal, scaled.
    internal override float Radius(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return (_center * s).Length() + (_size * s).Length() * 0.5f + RadiusMargin;
    }

    /// <summary>
    /// Slab test in the box's local space. The local ray is the world ray pushed through an affine
    /// map, so its parameter is the world distance along the unit world direction. A ray that
    /// starts inside hits at its origin, distance 0, with the normal facing back along the ray.
    /// </summary>
    internal override bool IntersectRay(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Refresh();
        // Only rays need the inverse; moving colliders are placed far more often than they are hit.
        if (_inverseStale)
        {
            _invertible = Matrix4x4.Invert(_localToWorld, out _worldToLocal);
            _inverseStale = false;
        }
        if (!_invertible) return false;
        var origin = Vector3.Transform(ray.origin, _worldToLocal);
        var direction = Vector3.TransformNormal(ray.direction, _worldToLocal);
        var half = Vector3.Abs(_size) * 0.5f;
        var min = _center - half;
        var max = _center + half;

        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        if (!Slab(origin.X, direction.X, min.X, max.X, 0, ref near, ref far, ref axis, ref sign)) return false;
        if (!Slab(origin.Y, direction.Y, min.Y, max.Y, 1, ref near, ref far, ref axis, ref sign)) return false;
        if (!Slab(origin.Z, direction.Z, min.Z, max.Z, 2, ref near, ref far, ref axis, ref sign)) return false;

        bool inside = near < 0f || axis < 0;
        float distance = inside ? 0f : near;
        if (distance > maxDistance) return false;
        var normal = inside ? -ray.direction : FaceNormal(axis, sign);
        hit = new RaycastHit(this, inside ? ray.origin : ray.GetPoint(distance), distance, normal);
        return true;
    }

    private static bool Slab(float origin, float direction, float min, float max, int axis, ref float near, ref float far, ref int nearAxis, ref float nearSign)
    {
        if (MathF.Abs(direction) < ParallelEpsilon) return origin >= min && origin <= max;
        float t0 = (min - origin) / direction;
        float t1 = (max - origin) / direction;
        // Entering through the min face means the face looks down the axis.
        float sign = -1f;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
            sign = 1f;
        }
        if (t0 > near)
        {
            near = t0;
            nearAxis = axis;
            nearSign = sign;
        }
        if (t1 < far) far = t1;
        return near <= far && far >= 0f;
    }

    // Normals go through the inverse transpose, so they stay square to faces of a scaled box.
    private Vector3 FaceNormal(int axis, float sign)
    {
        var m = _worldToLocal;
        var n = axis switch
        {
            0 => new Vector3(m.M11, m.M21, m.M31),
            1 => new Vector3(m.M12, m.M22, m.M32),
            _ => new Vector3(m.M13, m.M23, m.M33),
        };
        return Vector3.Normalize(n) * sign;
    }

    private void Refresh()
    {
        int version = transform.WorldVersion;
        if (version == _boxVersion) return;
        _localToWorld = transform.localToWorldMatrix;
        _inverseStale = true;
        _box = new OrientedBox(_localToWorld, _center, _size);
        _boxVersion = version;
    }
}
