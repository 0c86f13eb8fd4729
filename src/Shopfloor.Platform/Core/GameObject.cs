namespace Shopfloor.Platform.Core;

/// <summary>An object of the scene: a name, a transform, a layer, an active flag and components.</summary>
public sealed class GameObject
{
    // Joints and anchors carry no component: they share one empty list, never changed, until one is added.
    private static readonly List<Component> NoComponents = new(0);

    private List<Component> _components = NoComponents;
    private int _layer;

    /// <summary>Creates an object in the current scene, under <paramref name="parent"/> when given.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        activeInHierarchy = true;
        Engine.Current.RegisterObject(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public string name { get; set; }
    public Transform transform { get; }
    public bool activeSelf { get; private set; } = true;

    /// <summary>True when this object and every ancestor is active.</summary>
    public bool activeInHierarchy { get; private set; }

    /// <summary>True once destroyed; the object must not be used any more.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    /// <summary>Whether a tween was ever tied to this object; one never tied has none to kill when it goes.</summary>
    internal bool HadLinkedTween { get; set; }

    internal List<Component> Components => _components;

    /// <summary>Ray-cast layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            if (value == _layer) return;
            _layer = value;
            // The physics world keeps colliders by layer.
            for (int i = 0; i < _components.Count; i++)
                if (_components[i] is Physics.Collider collider) collider.LayerChanged();
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' is destroyed.");
        var component = new T();
        if (ReferenceEquals(_components, NoComponents)) _components = new List<Component>(2);
        _components.Add(component);
        Engine.Current.AttachComponent(this, component, ComponentCallbacksCache<T>.Value);
        return component;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> (class or interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Removed && c is T match) return match;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c.Removed && c is T match) results.Add(match);
    }

    /// <summary>Searches this object, then its children depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in transform.Children)
            child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Searches this object, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => Engine.Current.QueueDestroy(this);

    internal void OnParentChanged() => RefreshActive();

    private void RefreshActive()
    {
        bool shouldBe = activeSelf && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);
        if (shouldBe == activeInHierarchy) return;
        activeInHierarchy = shouldBe;
        Engine.Current.OnObjectActiveChanged(this);
        foreach (var child in transform.Children) child.gameObject.RefreshActive();
    }

    public override string ToString() => name;
}
