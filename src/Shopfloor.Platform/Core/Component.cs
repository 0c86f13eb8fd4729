using System.Runtime.InteropServices;

namespace Shopfloor.Platform.Core;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>. Override the callbacks you need;
/// the engine only calls the ones a type overrides.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject gameObject { get; private set; } = null!;

    // Kept here as well: the systems that sweep every person each frame read it from thousands of
    // components, and going through the object costs one more scattered read each time.
    public Transform transform { get; private set; } = null!;

    /// <summary>Position in creation order across the run; decides the order of callbacks.</summary>
    internal long Sequence { get; private set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled
    {
        get => _enabledCalled;
        set
        {
            if (_enabledCalled == value) return;
            _enabledCalled = value;
            EnabledCallChanged();
        }
    }

    private bool _enabledCalled;
    internal bool InStartQueue { get; set; }

    /// <summary>The engine's lists of live Updates and LateUpdates this component is in.</summary>
    internal ComponentCallbacks LiveIn { get; set; }
    internal bool Removed { get; set; }
    internal ComponentCallbacks Callbacks { get; private set; }

    /// <summary>A disabled component gets no per-frame callbacks and is ignored by the engine's systems.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine.Current.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True when the component, its object and all the object's ancestors are enabled and active.</summary>
    public bool isActiveAndEnabled => _enabled && !Removed && gameObject.activeInHierarchy;

    /// <summary>
    /// Started, and <see cref="isActiveAndEnabled"/> from the component alone: the engine's switching
    /// keeps the two together for a started component, so a sweep over a crowd's components reads
    /// this without a look at each one's object. False before the start.
    /// </summary>
    public bool IsStartedAndOn => Started && EnabledCalled;

    /// <summary>True once the component or its object has been destroyed (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed => Removed;

    internal void Attach(GameObject owner, long sequence, ComponentCallbacks callbacks)
    {
        gameObject = owner;
        transform = owner.transform;
        Sequence = sequence;
        Callbacks = callbacks;
    }

    /// <summary>At creation (for an object created inactive, when it is first activated).</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Each time the component stops being active and enabled.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, before the component's first frame.</summary>
    protected virtual void Start() { }

    /// <summary>Each frame.</summary>
    protected virtual void Update() { }

    /// <summary>Each frame, after every Update, tween and delayed call.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>When the component or its object is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>On a trigger's object, each frame for every collider inside the trigger.</summary>
    protected virtual void OnTriggerStay(Physics.Collider other) { }

    /// <summary>On a trigger's object, once when a collider leaves it (also when it is disabled or destroyed inside).</summary>
    protected virtual void OnTriggerExit(Physics.Collider other) { }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunOnDisable() => OnDisable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunTriggerStay(Physics.Collider other) => OnTriggerStay(other);
    internal void RunTriggerExit(Physics.Collider other) => OnTriggerExit(other);

    /// <summary>Engine-side registration (renderers, colliders, cameras…), right after the component is attached.</summary>
    internal virtual void Register() { }

    /// <summary>Undoes <see cref="Register"/> when the component is destroyed.</summary>
    internal virtual void Unregister() { }

    /// <summary>Engine-side: the component just came on (its OnEnable is about to run) or went off.</summary>
    internal virtual void EnabledCallChanged() { }

    /// <summary>Where <paramref name="component"/> stands, or would stand, in a list kept in creation order: the first entry not made before it.</summary>
    internal static int PlaceInCreationOrder<T>(List<T> list, Component component) where T : Component =>
        PlaceInCreationOrder<T>(CollectionsMarshal.AsSpan(list), component);

    /// <summary>Where <paramref name="component"/> stands, or would stand, among <paramref name="items"/> kept in creation order: the first entry not made before it.</summary>
    internal static int PlaceInCreationOrder<T>(ReadOnlySpan<T> items, Component component) where T : Component
    {
        int low = 0, high = items.Length;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (items[middle].Sequence < component.Sequence) low = middle + 1;
            else high = middle;
        }
        return low;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>Destroys an object at the end of this frame.</summary>
    public static void Destroy(GameObject target) => target.Destroy();

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void Destroy(Component target) => Engine.Current.QueueDestroy(target);

    public override string ToString() => $"{gameObject?.name}({GetType().Name})";
}
