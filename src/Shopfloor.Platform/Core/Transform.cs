using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Shopfloor.Platform.Physics;

namespace Shopfloor.Platform.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the object's place
/// among its siblings. World values are derived and cached; setting a value a transform already
/// has moves nothing. A move marks only the moved transform: its descendants find out when their
/// own world values are next read, by comparing the parent's <see cref="WorldVersion"/> with the one
/// they were worked out from, so moving a person costs the same however many limbs it has.
/// </summary>
public sealed class Transform
{
    // Most objects are leaves: they share one empty list, never changed, until a child arrives.
    private static readonly List<Transform> NoChildren = new(0);

    private List<Transform> _children = NoChildren;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    // Bumped by every local change of any transform. A transform checked at the current count is
    // up to date without a look up its tree, so reading a whole settled tree (a drawn frame) costs
    // one look at each transform; transforms belong to the main thread alone.
    private static long s_changes;
    private long _checkedAt = -1;
    // The local values changed since the world matrix was last worked out.
    private bool _localChanged = true;
    // The parent's world version the matrix was worked out from.
    private int _parentVersionSeen;
    private bool _worldIsIdentity = true;

    // Colliders on this object, and on it and everything below it: a move tells the colliders it
    // carries, so the physics world looks only at colliders that moved, walking only down branches
    // that have any. The first is held here and each one holds the next (Collider.NextOnObject): a
    // person's moves tell its collider twice a frame, and a crowd's would otherwise look through a
    // list and its array each time.
    private Collider? _collider;
    private int _collidersBelow;
    // The physics world's slot of the one collider the object carries, -1 for none or several: a
    // move is told straight to the physics world, without reading the collider.
    private int _soleColliderSlot = -1;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> Children => _children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(value, _localPosition)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (SameBits(normalized, _localRotation)) return;
            _localRotation = normalized;
            MarkDirty(turnedOnly: true);
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale)) return;
            _localScale = value;
            for (var collider = _collider; collider != null; collider = collider.NextOnObject) collider.Scaled();
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 localEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => localRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 position
    {
        get
        {
            // A root, or a person under its holder: the matrix would carry the local position as it is.
            if (OriginWithoutMatrix(out var origin)) return origin;
            Refresh();
            return _localToWorld.Translation;
        }
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (parent == null)
            {
                localRotation = value;
                return;
            }
            var parentRotation = parent.rotation;
            localRotation = parentRotation.IsIdentity ? value : Quaternion.Inverse(parentRotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 eulerAngles
    {
        get => EulerAngles.FromQuaternion(rotation);
        set => rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The product of the scales up the tree (exact for unrotated or uniformly scaled trees).</summary>
    public Vector3 lossyScale => parent == null ? _localScale : parent.lossyScale * _localScale;

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    /// <summary>
    /// Counts how often the world matrix has been worked out anew, brought up to date when read: an
    /// unchanged number means an unchanged placement.
    /// </summary>
    internal int WorldVersion
    {
        get { Refresh(); return _worldVersion; }
    }

    private int _worldVersion;

    public Vector3 right => Vector3.Transform(Axes.Right, rotation);
    public Vector3 up => Vector3.Transform(Axes.Up, rotation);
    public Vector3 forward => Vector3.Transform(Axes.Forward, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var m = localToWorldMatrix;
        // Most parents (the containers of people and goods) neither turn nor scale: no inverse needed.
        if (m.M11 == 1f && m.M22 == 1f && m.M33 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f
            && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f)
            return world - m.Translation;
        Matrix4x4.Invert(m, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>Turns the object by Euler angles in degrees about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * EulerAngles.ToQuaternion(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    /// <summary>Turns the object so its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => rotation = LookRotation(worldPoint - position, Axes.Up);

    /// <summary>A rotation whose forward axis is <paramref name="forward"/> and whose up axis leans to <paramref name="upwards"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        if (forward.Y == 0f && upwards == Axes.Up) return Heading(forward.X, forward.Z);
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(upwards, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Axes.Forward, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // A turn about the up axis that takes +z to the level direction (x, z), by half angles, without
    // trigonometry: people on the floor face this way every frame.
    private static Quaternion Heading(float x, float z)
    {
        float cos = z / MathF.Sqrt(x * x + z * z);
        float halfSin = MathF.Sqrt(MathF.Max(0f, (1f - cos) * 0.5f));
        float halfCos = MathF.Sqrt(MathF.Max(0f, (1f + cos) * 0.5f));
        return new Quaternion(0f, x < 0f ? -halfSin : halfSin, 0f, halfCos);
    }

    /// <summary>Moves the object under a new parent (or to the root), keeping its world placement by default.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant.");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
        }

        if (parent != null)
        {
            int at = parent.ChildIndex(this);
            if (at >= 0) parent._children.RemoveAt(at);
            parent.CountCollidersBelow(-_collidersBelow);
        }
        parent = newParent;
        if (newParent != null)
        {
            newParent.AddChild(this);
            newParent.CountCollidersBelow(_collidersBelow);
        }
        gameObject.OnParentChanged();

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }
        MarkDirty();
    }

    public int GetSiblingIndex() => parent == null ? 0 : parent.ChildIndex(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        var siblings = parent._children;
        int at = parent.ChildIndex(this);
        if (at >= 0) siblings.RemoveAt(at);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Where <paramref name="child"/> stands among the children, or −1, by reference: the list's own
    /// search calls each child's Equals, which a floor of cells, each asking its place as it starts,
    /// makes thousands of times.
    /// </summary>
    private int ChildIndex(Transform child)
    {
        var children = CollectionsMarshal.AsSpan(_children);
        for (int i = 0; i < children.Length; i++)
            if (ReferenceEquals(children[i], child)) return i;
        return -1;
    }

    /// <summary>The first child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
            if (child.gameObject.name == name) return child;
        return null;
    }

    internal void DetachFromParent()
    {
        // Children are destroyed last first, so the search from the end finds them at once.
        // The cached world placement stays as it was: nothing marks a transform that only lost its parent.
        if (parent == null) return;
        int at = parent._children.LastIndexOf(this);
        if (at >= 0) parent._children.RemoveAt(at);
        parent.CountCollidersBelow(-_collidersBelow);
        parent = null;
    }

    /// <summary>
    /// Makes room for <paramref name="capacity"/> children ahead of need, for a place things are put
    /// on and taken off during play, so taking them on does not allocate.
    /// </summary>
    public void ReserveChildren(int capacity)
    {
        if (ReferenceEquals(_children, NoChildren)) _children = new List<Transform>(capacity);
        else _children.EnsureCapacity(capacity);
    }

    private void AddChild(Transform child)
    {
        if (ReferenceEquals(_children, NoChildren)) _children = new List<Transform>();
        _children.Add(child);
    }

    /// <summary>Adds a collider on this object after those already on it: they are told of moves in the order they came.</summary>
    internal void AddCollider(Collider collider)
    {
        collider.NextOnObject = null;
        if (_collider == null) _collider = collider;
        else
        {
            var last = _collider;
            while (last.NextOnObject != null) last = last.NextOnObject;
            last.NextOnObject = collider;
        }
        _soleColliderSlot = _collider.NextOnObject == null ? _collider.Slot : -1;
        CountCollidersBelow(1);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (ReferenceEquals(_collider, collider)) _collider = collider.NextOnObject;
        else
        {
            for (var before = _collider; before != null; before = before.NextOnObject)
            {
                if (!ReferenceEquals(before.NextOnObject, collider)) continue;
                before.NextOnObject = collider.NextOnObject;
                break;
            }
        }
        collider.NextOnObject = null;
        _soleColliderSlot = _collider is { NextOnObject: null } ? _collider.Slot : -1;
        CountCollidersBelow(-1);
    }

    /// <summary>Whether the object carries colliders other than its own, lower in its tree.</summary>
    private bool CollidersBelowOwn()
    {
        int below = _collidersBelow;
        for (var c = _collider; c != null && below > 0; c = c.NextOnObject) below--;
        return below > 0;
    }

    private void CountCollidersBelow(int change)
    {
        if (change == 0) return;
        for (var t = this; t != null; t = t.parent) t._collidersBelow += change;
    }

    // The object's own colliders hear of every move: the physics world may look at where one stands
    // without working out this matrix (OriginWithoutMatrix). Colliders further down were told when
    // the local values first changed after the matrix was worked out; none of them has looked at its
    // placement since (that works out every matrix above it), so telling them again changes nothing.
    // A turn in place (turnedOnly) leaves the object's origin where it was: its own colliders hear
    // of it as a turn, which keeps what the physics world found about their distance from triggers.
    // To everything below, the turn of an ancestor is a move.
    private void MarkDirty(bool turnedOnly = false)
    {
        s_changes++;
        if (_collider != null) TellOwnColliders(turnedOnly);
        if (_localChanged) return;
        _localChanged = true;
        if (CollidersBelowOwn()) TellCollidersBelow();
    }

    private void TellOwnColliders(bool turnedOnly = false)
    {
        if (_soleColliderSlot >= 0 && Engine.HasCurrent && Engine.Current.Physics.Moved(_soleColliderSlot, this, turnedOnly)) return;
        for (var collider = _collider; collider != null; collider = collider.NextOnObject) collider.ShapeMoved(turnedOnly);
    }

    private void TellCollidersBelow()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child._collidersBelow == 0) continue;
            if (child._collider != null) child.TellOwnColliders();
            child.TellCollidersBelow();
        }
    }

    /// <summary>
    /// The world position straight from the local one, without working out this matrix, when the
    /// parent stands at the origin unturned and unscaled (a person under its holder): then the world
    /// matrix would carry exactly it. False otherwise.
    /// </summary>
    internal bool OriginWithoutMatrix(out Vector3 origin)
    {
        origin = _localPosition;
        if (parent == null) return true;
        parent.Refresh();
        return parent._worldIsIdentity;
    }

    /// <summary>
    /// Where the object's origin stands in the world, through its parent's world matrix, and a length
    /// no turn and scale of that matrix can stretch a unit beyond: the root of the sum of the squares
    /// of its nine entries. The object's own matrix is not worked out. False for a root.
    /// </summary>
    internal bool OriginByParent(out Vector3 origin, out float stretch)
    {
        origin = _localPosition;
        stretch = 1f;
        if (parent == null) return false;
        parent.Refresh();
        var m = parent._localToWorld;
        origin = Vector3.Transform(_localPosition, m);
        stretch = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13
            + m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23
            + m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        return true;
    }

    /// <summary>
    /// Sets the world position of a root object, or of one <see cref="OriginWithoutMatrix"/> has just
    /// found under a parent at the origin, without looking up the tree again: the local position is
    /// the world one less the parent's (zero) translation, as <see cref="position"/> would set it.
    /// </summary>
    internal void PlaceUnderOrigin(Vector3 world) => localPosition = parent == null ? world : world - parent._localToWorld.Translation;

    // Bit for bit, so a value that only compares equal (−0 for 0) is still stored as given.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    // Checked where read: most reads find the transform up to date, and look no further.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_checkedAt != s_changes) RefreshFromTree();
    }

    private void RefreshFromTree()
    {
        bool stale = _localChanged;
        if (parent != null)
        {
            parent.Refresh();
            stale |= parent._worldVersion != _parentVersionSeen;
        }
        if (stale) Recompute();
        _checkedAt = s_changes;
    }

    private void Recompute()
    {
        // Scale, then turn, then move, written straight into one matrix: the rows of the turn are
        // scaled and the position is the last row.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        if (_localScale != Vector3.One)
        {
            local.M11 *= _localScale.X; local.M12 *= _localScale.X; local.M13 *= _localScale.X;
            local.M21 *= _localScale.Y; local.M22 *= _localScale.Y; local.M23 *= _localScale.Y;
            local.M31 *= _localScale.Z; local.M32 *= _localScale.Z; local.M33 *= _localScale.Z;
        }
        local.Translation = _localPosition;
        if (parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Containers such as the customers' holder stand at the origin unturned: nothing to compose.
            var parentMatrix = parent._localToWorld;
            _localToWorld = parentMatrix.IsIdentity ? local : local * parentMatrix;
            var parentRotation = parent._worldRotation;
            _worldRotation = Quaternion.Normalize(parentRotation.IsIdentity ? _localRotation : parentRotation * _localRotation);
        }
        _worldIsIdentity = _localToWorld.IsIdentity;
        _parentVersionSeen = parent?._worldVersion ?? 0;
        _localChanged = false;
        _worldVersion++;
    }
}
