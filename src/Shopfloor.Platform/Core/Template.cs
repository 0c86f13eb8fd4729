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

    public Template(string name, Func<T> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    /// <summary>Trees built ahead in this scene and not yet handed out.</summary>
    public int reserved => Engine.HasCurrent ? ReserveOf(Engine.Current).Count : 0;

    // The trees built ahead belong to the scene that built them, not to the template: they are
    // destroyed with it, and a new scene's template (a new one each day) would otherwise leave the
    // old day's unused copies behind in the run for good.
    private List<T> ReserveOf(Engine engine) => engine.SceneServices.GetOrAdd(this, static () => new List<T>());

    /// <summary>
    /// Builds <paramref name="count"/> copies ahead of need, switched off under
    /// <paramref name="holder"/>: none of their components has woken, and each wakes, as a fresh
    /// copy does, when <see cref="Instantiate(Vector3, Quaternion, Transform?)"/> hands it out. Copies
    /// gone with their object before the scene ends are dropped here and when handing out.
    /// </summary>
    public void Reserve(int count, Transform holder)
    {
        var engine = Engine.Current;
        var reserve = ReserveOf(engine);
        reserve.RemoveAll(root => !Usable(root));
        for (int i = 0; i < count; i++)
        {
            engine.HoldAwake();
            try
            {
                var root = _build();
                root.gameObject.SetActive(false);
                root.transform.SetParent(holder, false);
                reserve.Add(root);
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
        var reserve = ReserveOf(engine);
        while (reserve.Count > 0)
        {
            var kept = reserve[^1];
            reserve.RemoveAt(reserve.Count - 1);
            if (!Usable(kept)) continue;
            // Placed first: the tree wakes on being switched on, as a built one does on release.
            Place(kept.transform, position, rotation, parent);
            kept.gameObject.SetActive(true);
            return kept;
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

    private static bool Usable(T root) => !root.gameObject.IsDestroyed && !root.gameObject.PendingDestroy;

    /// <summary>Gives a copy at the parent's origin (or the world's) with no rotation.</summary>
    public T Instantiate(Transform? parent = null) =>
        Instantiate(parent?.position ?? Vector3.Zero, parent?.rotation ?? Quaternion.Identity, parent);
}
