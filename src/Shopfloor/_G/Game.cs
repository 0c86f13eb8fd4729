using Shopfloor.Platform.Core;
using Shopfloor.Platform.Input;
using Shopfloor.Platform.Navigation;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Tweening;

namespace Shopfloor;

/// <summary>
/// The store scene's centre: owns the game state and announces every change of it, sets the frame
/// rate and the navigation settings, opens day 1 by itself and every later day in construction,
/// and runs the open store's own per-frame work.
/// </summary>
public sealed class Game : Component
{
    public enum State
    {
        Null = 0,
        Start = 1,
        Construction = 2,
        Dragging = 3,
        Category = 4,
        Play = 5,
        Pause = 6,
        Win = 7,
        Lose = 8,
    }

    /// <summary>Seconds from the scene's start to its first state change.</summary>
    public const float FirstStateDelay = 0.1f;

    /// <summary>The one of the run; kept by the run, so it outlives a scene reload and never a run.</summary>
    public static Game? Instance
    {
        // Asked for many times a frame by every person and item.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => RunState.Find()?.Game;
        private set => RunState.Current.Game = value;
    }

    public GameObject? rain;
    public HandTutor? handTutorMerge;
    public HandTutor? handTutor;
    public Template<Item>? itemPrefab;
    public State state;
    private readonly Listeners<State> _stateListeners = new();
    public event Action<State>? evtState { add => _stateListeners.Add(value); remove => _stateListeners.Remove(value); }
    public float avoidancePredictionTime = 0.5f;
    public int pathfindingIterationsPerFrame = 500;
    public UiHintNoStorage? uiHintNoStorage;
    public Transform? trash;
    public Transform? itemCon;
    public GameObject? winFx;
    public NavMeshSurface? navMeshSurface;
    public event Action? evtClosingTime;
    private bool _raining;
    // Made with the game, so a shower schedules its end without allocating.
    private readonly Action _endRain;
    private int _rainTime;
    private Camera? _camera;
    public GameObject? closingTime;

    /// <summary>How long one shower lasts, in seconds.</summary>
    public const float RainSeconds = 30f;

    /// <summary>Frames of the open store between two chances of rain; the check falls on the frame after them.</summary>
    public const int RainCheckFrames = 500;

    // The staff tap looks for people only (layer 11).
    private const int PersonLayerMask = StoreMap.PersonMask;
    private const float TapRayDistance = 1000f;

    public Game() => _endRain = () =>
    {
        rain?.SetActive(false);
        _raining = false;
    };

    protected override void Awake()
    {
        Time.vSyncCount = 0;
        Time.targetFrameRate = Time.FramesPerSecond;
        Instance = this;
    }

    protected override void Start()
    {
        NavMesh.avoidancePredictionTime = avoidancePredictionTime;
        NavMesh.pathfindingIterationsPerFrame = pathfindingIterationsPerFrame;
        state = State.Null;
        _camera = Camera.main;
        evtState += FnOnState;
        bool firstDay = GameData.Instance != null && GameData.Instance.Day == 1;
        Tweens.DelayedCall(FirstStateDelay, firstDay ? FnStatePlay : FnStateConstruction, gameObject);
    }

    protected override void Update()
    {
        if (state != State.Play) return;
        FnActiveStaff();
        FnRain();
    }

    public void FnStateStart() => Enter(State.Start);

    public void FnStateCategory() => Enter(State.Category);

    public void FnStateConstruction()
    {
        Enter(State.Construction);
        if (GameData.Instance != null && !GameData.Instance.DisableMergeHint)
        {
            Slot.FnSpawnTutorItem();
            handTutorMerge?.FnShowHandMerge();
        }
    }

    public void FnStateDragging() => Enter(State.Dragging);

    public void FnStatePlay()
    {
        navMeshSurface?.BuildNavMesh();
        Enter(State.Play);
        // Two deliveries come by themselves each time the store opens; a van still on the road ignores its call.
        Tweens.DelayedCall(0.1f, () => Van.FnAddUnload(1), gameObject);
        if (handTutor != null) Tweens.DelayedCall(5f, handTutor.FnShowHand, gameObject);
        Tweens.DelayedCall(45.1f, () => Van.FnAddUnload(2), gameObject);
    }

    public void FnStateWin()
    {
        Enter(State.Win);
        winFx?.SetActive(true);
    }

    /// <summary>Buys one delivery from a random van; nothing is paid when the coins fall short or that van is on the road.</summary>
    public void FnAddStorage()
    {
        var data = GameData.Instance;
        if (data == null || data.Coin < data.storageCost) return;
        if (Van.FnAddUnload(Rng.Range(0, 6))) data.FnChangeCoin(-data.storageCost);
    }

    /// <summary>Starts a promotion; it costs nothing, the button only asks for the coins to be there.</summary>
    public void FnAddPromote() => SpawnCustomer.Instance?.FnPromote();

    public void FnShowClosingTime()
    {
        closingTime?.SetActive(true);
        evtClosingTime?.Invoke();
    }

    public void FnHideHandTutorMerge()
    {
        var data = GameData.Instance;
        if (data == null || data.DisableMergeHint) return;
        handTutorMerge?.FnHide();
        data.DisableMergeHint = true;
    }

    /// <summary>The main camera as taken at start.</summary>
    public Camera? MainCamera => _camera;

    private void Enter(State aState)
    {
        state = aState;
        _stateListeners.Notify(aState);
    }

    /// <summary>Calls <paramref name="handler"/> on every change of state (with <paramref name="runNow"/>, with the state now too) until <paramref name="owner"/> is destroyed.</summary>
    public void BindState(Action<State> handler, Component owner, bool runNow = true)
    {
        _stateListeners.Add(handler, owner);
        if (runNow) handler(state);
    }

    private void FnOnState(State aState) =>
        RenderSettings.ambientLight = aState == State.Play ? new Color(0.7f, 0.7f, 0.7f) : new Color(0.5f, 0.6f, 1.0f);

    /// <summary>A tap on a person plays the poof; on a resting staff member it also wakes it to look for work.</summary>
    private void FnActiveStaff()
    {
        if (!Input.GetMouseButtonDown(0) || _camera == null) return;
        if (!Physics.Raycast(_camera.ScreenPointToRay(Input.mousePosition), out var hit, TapRayDistance, PersonLayerMask)) return;
        var man = hit.collider.GetComponent<Man>();
        if (man == null) return;
        SoundManager.Instance?.PlaySfx(SoundManager.SfxType.Poof);
        if (!man.FnIsSleep()) return;
        var data = GameData.Instance;
        if (data != null && !data.DisableHint) data.DisableHint = true;
        handTutor?.FnHide();
        man.FnThinkNow();
    }

    private void FnRain()
    {
        if (_raining) return;
        if (_rainTime++ < RainCheckFrames) return;
        _rainTime = 0;
        if (UiDayTime.Instance == null || !UiDayTime.Instance.FnTimeRain()) return;
        _raining = true;
        rain?.SetActive(true);
        Tweens.Schedule(RainSeconds, _endRain, gameObject);
    }
}
