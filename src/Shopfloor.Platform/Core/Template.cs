using System.Numerics;

namespace Shopfloor.Platform.Core;

/// <summary>
/// A typed builder of an object tree. Each instantiation gives a fresh tree; the Awakes of the
/// new components are held back until the tree is complete and placed. Trees built ahead with
/// <see cref="Reserve"/> are handed out first, so play need not allocate them.
/// </summary>
public sealed class Template<T> where T : Component
{
    private readonly Func<T> _build;
    private readonly List<(Engine Engine, T Root)> _reserve = new();

    public Template(string name, Func<T> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    /// <summary>Trees built ahead and not yet handed out.</summary>
    public int reserved => _reserve.Count;

    /// <summary>
    /// Builds <paramref name="count"/> copies ahead of need, switched off under
    /// <paramref name="holder"/>: none of their components has woken, and each wakes, as a fresh
    /// copy does, when <see cref="Instantiate(Vector3, Quaternion, Transform?)"/> hands it out. Copies
    /// gone with an earlier scene or run are dropped here and when handing out.
    /// </summary>
    public void Reserve(int count, Transform holder)
    {
        var engine = Engine.Current;
        _reserve.RemoveAll(entry => !Usable(entry, engine));
        for (int i = 0; i < count; i++)
        {
            engine.HoldAwake();
            try
            {
                var root = _build();
                root.gameObject.SetActive(false);
                root.transform.SetParent(holder, false);
                _reserve.Add((engine, root));
            }
            finally
            {
                engine.ReleaseAwake();
            }
        }
    }

    /// <summary>Gives a copy at a world position and rotation, under <paramref name="parent"/> when given, and returns its root component.</summary>
    public T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var engine = Engine.Current;
        while (_reserve.Count > 0)
        {
            var entry = _reserve[^1];
            _reserve.RemoveAt(_reserve.Count - 1);
            if (!Usable(entry, engine)) continue;
            // Placed first: the tree wakes on being switched on, as a built one does on release.
            Place(entry.Root.transform, position, rotation, parent);
            entry.Root.gameObject.SetActive(true);
            return entry.Root;
        }
        engine.HoldAwake();
        T root;
        try
        {
            root = _build();
            Place(root.transform, position, rotation, parent);
        }
        finally
        {
            engine.ReleaseAwake();
        }
        return root;
    }

    private static void Place(Transform t, Vector3 position, Quaternion rotation, Transform? parent)
    {
        t.SetParent(parent, false);
        t.position = position;
        t.rotation = rotation;
    }

    private static bool Usable((Engine Engine, T Root) entry, Engine engine) =>
        ReferenceEquals(entry.Engine, engine) && !entry.Root.gameObject.IsDestroyed && !entry.Root.gameObject.PendingDestroy;

    /// <summary>Gives a copy at the parent's origin (or the world's) with no rotation.</summary>
    public T Instantiate(Transform? parent = null) =>
        Instantiate(parent?.position ?? Vector3.Zero, parent?.rotation ?? Quaternion.Identity, parent);
}
