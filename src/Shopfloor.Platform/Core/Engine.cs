using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Input;
using Shopfloor.Platform.Navigation;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Storage;
using Shopfloor.Platform.Tweening;
using Shopfloor.Platform.UI;

namespace Shopfloor.Platform.Core;

/// <summary>
/// One program run: every object, component and engine service, and the fixed-step frame loop.
/// A frame is: input snapshot (the UI takes its presses) → trigger stays and exits → pending
/// Starts → Updates in creation order → navigation agents move → tweens and delayed calls →
/// LateUpdates, then the late passes → end-of-frame destruction and scene load. Hosts render after <see cref="Step"/>.
/// </summary>
public sealed class Engine
{
    private static Engine? _current;

    private readonly List<GameObject> _objects = new(1024);
    private readonly LiveCallbacks _updaters = new(ComponentCallbacks.Update);
    private readonly LiveCallbacks _lateUpdaters = new(ComponentCallbacks.LateUpdate);
    private readonly List<Action> _latePasses = new(2);
    private List<Component> _startQueue = new(256);
    private List<Component> _startQueueNext = new(256);

    // The queue's waiting members (queued while off) put back by the last RunStarts, and the count of
    // the changes that can switch a component on, as it stood when that walk began: while neither the
    // queue nor that count has moved since, every member still waits and the walk would change nothing.
    private int _startsWaiting;
    // Counts every switch that can change whether a component is active and enabled: an object's activity, a component's enabled flag, a destruction.
    private int _switchings;
    private int _startsCheckedAt = -1;
    private readonly List<Component> _heldAwake = new(256);
    private readonly List<GameObject> _destroyObjects = new(64);
    private readonly List<Component> _destroyComponents = new(16);
    private readonly List<GameObject> _componentsRemovedFrom = new(16);
    private readonly Dictionary<string, Action> _scenes = new(StringComparer.Ordinal);
    private string? _pendingScene;
    private int _awakeHold;
    private long _nextSequence;
    private bool _needsCompaction;
    private int _destroyedObjects;

    // Made with the engine, not on the first sweep: a static field would be made when first read,
    // which is that sweep, in the middle of play.
    private readonly Predicate<Component> _removedComponent = static c => c.Removed;
    private readonly Predicate<GameObject> _destroyedObject = static o => o.IsDestroyed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        GameRandom = new Rng(options.Seed);
        EffectsRandom = new Rng(options.Seed ^ 0x5EED_F00D_CAFE_D00DUL);
        Store = options.Store ?? new InMemoryKeyValueStore();
        Haptics = options.Haptics ?? new RecordingHaptics();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Audio = new AudioSystem(options.AudioOutput ?? new SilentAudioOutput());
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld();
        Ui = new UiSystem();
        Input = new InputSystem(this);
        Rendering = new RenderWorld();
        NavigationWorld = new NavigationWorld(Navigation);
        _current = this;
    }

    /// <summary>The run in progress. Every static facade (Time, Input, Physics…) reads it.</summary>
    // Read many times a frame: the throw lives apart so the read itself is small enough to inline.
    public static Engine Current => _current ?? NoRun();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static Engine NoRun() => throw new InvalidOperationException("No program run has been started.");

    public static bool HasCurrent => _current != null;

    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = Time.FramesPerSecond;

    /// <summary>How many fixed frames the host runs per frame it shows (the player's game speed); for display only.</summary>
    public int SpeedMultiplier { get; set; } = 1;
    public int VSyncCount { get; set; } = 1;
    /// <summary>
    /// Whether something draws this run's frames. A headless host says no, and work done only for
    /// the picture (posing people's limbs) is then skipped; the rules never depend on it.
    /// </summary>
    public bool IsDrawn { get; set; } = true;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Random numbers of the game's rules.</summary>
    public Rng GameRandom { get; }

    /// <summary>Random numbers of purely visual effects (shakes), kept apart so effects never change the rules' draws.</summary>
    public Rng EffectsRandom { get; }

    public IKeyValueStore Store { get; }
    public IHaptics Haptics { get; }
    public AudioSystem Audio { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public InputSystem Input { get; }
    public RenderWorld Rendering { get; }
    public NavigationSettings Navigation { get; } = new();

    /// <summary>Services and state of the code running on the engine (the game's singletons and registries), kept for this run only.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>
    /// What belongs to the current scene and goes with it (the copies templates build ahead): each
    /// scene load starts an empty registry, so nothing kept for one day's store outlives it.
    /// </summary>
    public ServiceRegistry SceneServices { get; private set; } = new();
    internal NavigationWorld NavigationWorld { get; }

    public string ActiveSceneName { get; private set; } = "";
    public int SceneLoadCount { get; private set; }

    /// <summary>Every live object, in creation order (destroyed ones drop out at the end of the frame).</summary>
    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            CompactObjects();
            return _objects;
        }
    }

    /// <summary>Sets the view size in pixels; hosts call it when the window changes.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Ends this run as the current one, so a stale facade call fails loudly.</summary>
    public void Shutdown()
    {
        Audio.StopAll();
        if (_current == this) _current = null;
    }

    /// <summary>Runs one fixed frame.</summary>
    public void Step()
    {
        if (_current != this) throw new InvalidOperationException("This run is not the current one.");
        FrameCount++;
        Input.BeginFrame();
        Physics.StepTriggers();
        RunStarts();
        RunUpdates();
        NavigationWorld.Step();
        Tweens.Step();
        RunLateUpdates();
        for (int i = 0; i < _latePasses.Count; i++) _latePasses[i]();
        EndOfFrame();
    }

    /// <summary>
    /// Adds work that runs once every frame for the rest of the run, after every LateUpdate: one
    /// loop over many objects of a kind, in place of a LateUpdate on each, which costs a call and a
    /// look at a scattered component per object.
    /// </summary>
    public void AddLatePass(Action pass) => _latePasses.Add(pass);

    /// <summary>Builds the first scene at once, before the first frame.</summary>
    public void LoadFirstScene(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        BuildScene(name);
    }

    internal void RegisterScene(string name, Action build) => _scenes[name] = build;

    internal void RequestSceneLoad(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        _pendingScene = name;
    }

    internal void RegisterObject(GameObject go) => _objects.Add(go);

    internal void AttachComponent(GameObject go, Component c, ComponentCallbacks callbacks)
    {
        c.Attach(go, _nextSequence++, callbacks);
        c.Register();
        if (_awakeHold > 0) _heldAwake.Add(c);
        else if (go.activeInHierarchy) RunAwake(c);
    }

    internal void HoldAwake() => _awakeHold++;

    internal void ReleaseAwake()
    {
        if (--_awakeHold > 0) return;
        // Awakes may create components of their own; those run at once since nothing is held now.
        for (int i = 0; i < _heldAwake.Count; i++)
        {
            var c = _heldAwake[i];
            if (!c.Removed && !c.Awoken && c.gameObject.activeInHierarchy) RunAwake(c);
        }
        _heldAwake.Clear();
    }

    internal void OnObjectActiveChanged(GameObject go)
    {
        _switchings++;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Removed) continue;
            if (go.activeInHierarchy)
            {
                if (!c.Awoken)
                {
                    if (_awakeHold == 0) RunAwake(c);
                }
                else
                {
                    Enable(c);
                }
            }
            else
            {
                Disable(c);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        _switchings++;
        if (!c.Awoken || c.Removed) return;
        if (c.isActiveAndEnabled) Enable(c);
        else Disable(c);
    }

    internal void QueueDestroy(GameObject go)
    {
        if (go.IsDestroyed || go.PendingDestroy) return;
        go.PendingDestroy = true;
        _destroyObjects.Add(go);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.Removed) return;
        _destroyComponents.Add(c);
    }

    private void RunAwake(Component c)
    {
        c.Awoken = true;
        c.RunAwake();
        if (!c.Removed && c.isActiveAndEnabled) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.EnabledCalled || !c.isActiveAndEnabled) return;
        c.EnabledCalled = true;
        JoinLive(c);
        c.RunOnEnable();
        if (!c.Started && !c.InStartQueue)
        {
            c.InStartQueue = true;
            _startQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.RunOnDisable();
    }

    private void RunStarts()
    {
        if (_startQueue.Count == _startsWaiting && _switchings == _startsCheckedAt) return;
        _startsCheckedAt = _switchings;
        _startsWaiting = 0;
        // Components queued while these Starts run wait for the next frame.
        var current = _startQueue;
        _startQueue = _startQueueNext;
        for (int i = 0; i < current.Count; i++)
        {
            var c = current[i];
            if (c.Removed || c.Started) { c.InStartQueue = false; continue; }
            if (c.isActiveAndEnabled)
            {
                c.InStartQueue = false;
                c.Started = true;
                JoinLive(c);
                c.RunStart();
            }
            else
            {
                _startQueue.Add(c);
                _startsWaiting++;
            }
        }
        current.Clear();
        _startQueueNext = current;
    }

    private void JoinLive(Component c)
    {
        if (c.Callbacks == ComponentCallbacks.None) return;
        _updaters.Join(c);
        _lateUpdaters.Join(c);
    }

    // Components made during a walk are not started yet, so they wait for the next frame.
    private void RunUpdates() => _updaters.Walk();

    private void RunLateUpdates() => _lateUpdaters.Walk();

    private void EndOfFrame()
    {
        // OnDestroy may ask for more destruction; keep going until nothing is left.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++) DestroyObjectNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            BuildScene(name);
        }
        if (_needsCompaction) Compact();
        Rendering.CompactIfWorthIt();
    }

    private void BuildScene(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].transform.parent == null) DestroyObjectNow(_objects[i]);
        Tweens.KillAll();
        Compact();
        _startQueue.Clear();
        _startsWaiting = 0;
        SceneServices = new ServiceRegistry();
        ActiveSceneName = name;
        SceneLoadCount++;
        HoldAwake();
        try
        {
            _scenes[name]();
        }
        finally
        {
            ReleaseAwake();
        }
    }

    private void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // A child goes with its parent: its components need no tidying out of a list that lives on.
        go.PendingDestroy = true;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++) DestroyComponentNow(list[i]);
        var children = go.transform.Children;
        while (children.Count > 0) DestroyObjectNow(children[^1].gameObject);
        go.IsDestroyed = true;
        go.PendingDestroy = false;
        go.transform.DetachFromParent();
        Tweens.KillLinked(go);
        _destroyedObjects++;
        _needsCompaction = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Removed) return;
        _switchings++;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            c.RunOnDisable();
        }
        if (c.Awoken) c.RunOnDestroy();
        c.Removed = true;
        c.Unregister();
        // Only objects that live on need their component lists tidied; destroyed ones drop out whole.
        if (!c.gameObject.PendingDestroy && !c.gameObject.IsDestroyed) _componentsRemovedFrom.Add(c.gameObject);
        _needsCompaction = true;
    }

    private void Compact()
    {
        // A scene holds thousands of objects and a frame destroys a handful: the list is swept only
        // once a good share of it is gone, or when someone reads it.
        if (_destroyedObjects * 4 >= _objects.Count) CompactObjects();
        foreach (var go in _componentsRemovedFrom)
            if (!go.IsDestroyed) go.Components.RemoveAll(_removedComponent);
        _componentsRemovedFrom.Clear();
        _needsCompaction = false;
    }

    private void CompactObjects()
    {
        if (_destroyedObjects == 0) return;
        _objects.RemoveAll(_destroyedObject);
        _destroyedObjects = 0;
    }
}
