using System.Numerics;

namespace Shopfloor.Platform.Core;

/// <summary>
/// A typed builder of an object tree. Each instantiation builds a fresh tree; the Awakes of the
/// new components are held back until the tree is complete and placed.
/// </summary>
public sealed class Template<T> where T : Component
{
    private readonly Func<T> _build;

    public Template(string name, Func<T> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    /// <summary>Builds a copy at a world position and rotation, under <paramref name="parent"/> when given, and returns its root component.</summary>
    public T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var engine = Engine.Current;
        engine.HoldAwake();
        T root;
        try
        {
            root = _build();
            var t = root.transform;
            if (parent != null) t.SetParent(parent, false);
            t.position = position;
            t.rotation = rotation;
        }
        finally
        {
            engine.ReleaseAwake();
        }
        return root;
    }

    /// <summary>Builds a copy at the parent's origin (or the world's) with no rotation.</summary>
    public T Instantiate(Transform? parent = null) =>
        Instantiate(parent?.position ?? Vector3.Zero, parent?.rotation ?? Quaternion.Identity, parent);
}
