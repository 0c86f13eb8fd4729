using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Tweening;

namespace Shopfloor;

/// <summary>
/// Brings customers to the store while it is open, one every few hundred frames (far more often
/// during a promotion) and none from 10 PM, each wanting between one unit and the highest customer
/// level reached. Its children are the spawn points. At closing it books the customers still
/// shopping as unhappy.
/// </summary>
public sealed class SpawnCustomer : Component
{
    /// <summary>How much a running promotion divides the interval by, on top of the base 1.</summary>
    public const int PromoteStep = 10;

    /// <summary>How long one promotion lasts, in seconds.</summary>
    public const float PromoteSeconds = 5f;

    /// <summary>The one of the run; kept by the run, so it outlives a scene reload and never a run.</summary>
    public static SpawnCustomer? Instance
    {
        get => RunState.Find()?.SpawnCustomer;
        private set => RunState.Current.SpawnCustomer = value;
    }

    public Transform? customerCon;
    public Template<Man>? customerPrefab;
    private int _spawnTimeCount;
    private int _spawnTime = 400;
    private int _promote = 1;
    private Action? _endPromotion;

    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        if (Game.Instance == null || Game.Instance.state != Game.State.Play) return;
        // A promotion that lowers the threshold below the count spawns on the very next frame.
        if (_spawnTimeCount++ < _spawnTime / _promote) return;
        _spawnTimeCount = 0;
        FnSpawn();
    }

    /// <summary>Starts a promotion; promotions that overlap add up.</summary>
    public void FnPromote()
    {
        _promote += PromoteStep;
        _endPromotion ??= () => _promote -= PromoteStep;
        Tweens.Schedule(PromoteSeconds, _endPromotion, gameObject);
    }

    /// <summary>Books every customer not yet on its way home as sad; the results screen works out satisfaction afresh.</summary>
    public void FnFindUnfinishCustomer()
    {
        if (customerCon == null || GameData.Instance == null) return;
        int count = 0;
        for (int i = 0; i < customerCon.childCount; i++)
        {
            var man = customerCon.GetChild(i).gameObject.GetComponent<Man>();
            if (man != null && man.AgentTask != Man.AgentTaskType.CustomerGoHome) count++;
        }
        GameData.Instance.winSad += count;
        GameData.Instance.dayStats.FnCountSad(DayStats.SadReason.Closing, count);
    }

    private void FnSpawn()
    {
        if (UiDayTime.Instance != null && UiDayTime.Instance.Is10Pm()) return;
        if (transform.childCount == 0 || customerPrefab == null) return;
        var point = transform.GetChild(Rng.Range(0, transform.childCount)).position;
        var man = customerPrefab.Instantiate(point with { Y = 0f }, Quaternion.Identity, customerCon);
        int maxLevel = GameData.Instance?.CustomerMaxLevel ?? 1;
        man.StuffLevel = Rng.Range(1, maxLevel + 1);
        GameData.Instance?.dayStats.FnCountCustomer();
    }
}
