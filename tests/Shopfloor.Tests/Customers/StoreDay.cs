using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Boot;
using Shopfloor.Tests.Floor;

namespace Shopfloor.Tests.Customers;

using Game = Shopfloor.Game;

/// <summary>
/// The real store scene in a fresh program run, with a chosen save: floor layout, day, milk price,
/// highest customer level and whether the player has already woken staff. Stepped until the
/// first state change; on a later day the store is then opened as the open button does.
/// </summary>
internal sealed class StoreDay : IDisposable
{
    private StoreDay(HeadlessHost host, InMemoryKeyValueStore store, RecordingHaptics haptics, SoundLog sounds)
    {
        Host = host;
        Store = store;
        Haptics = haptics;
        Sounds = sounds;
    }

    public HeadlessHost Host { get; }
    public InMemoryKeyValueStore Store { get; }
    public RecordingHaptics Haptics { get; }
    public SoundLog Sounds { get; }

    public static Game Game => Game.Instance!;
    public static GameData Data => GameData.Instance!;
    public static SpawnCustomer Spawner => SpawnCustomer.Instance!;

    /// <param name="spawning">false keeps the spawner still, so the test brings in every customer itself.</param>
    /// <param name="open">false leaves a later day in construction.</param>
    public static StoreDay Open(string? layout = null, int day = 2, int milkPrice = 30, int maxLevel = 1, int coins = 0,
        bool staffAwake = false, bool spawning = false, bool open = true, ulong seed = 1)
    {
        var haptics = new RecordingHaptics();
        var sounds = new SoundLog();
        var save = new SaveRecord { Layout = layout, Day = day, MilkPrice = milkPrice, CustomerMaxLevel = maxLevel, Coin = coins, MergeHintDone = true, HintDone = staffAwake };
        var host = GameHost.Boot(save, seed, haptics: haptics, audio: sounds);
        var store = host.Store();
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == GameScenes.Main && Game.Instance!.state != Game.State.Null, 600),
            "the store never made its first state change");
        Spawner.enabled = spawning;
        if (open && Game.state != Game.State.Play) Game.FnStatePlay();
        return new StoreDay(host, store, haptics, sounds);
    }

    public static Item At(int row, int col) => FloorStore.ItemAt(row, col) ?? throw new InvalidOperationException($"no item at {row},{col}");

    /// <summary>A customer of <paramref name="level"/> made from the spawner's template at spawn point <paramref name="point"/>, as the spawner makes them.</summary>
    public static Man NewCustomer(int level = 1, int point = 0)
    {
        var at = Spawner.transform.GetChild(point).position with { Y = 0f };
        var man = Spawner.customerPrefab!.Instantiate(at, Quaternion.Identity, Spawner.customerCon);
        man.StuffLevel = level;
        return man;
    }

    /// <summary>A customer standing at <paramref name="at"/> (inside the store, past the door), made from the spawner's template.</summary>
    public static Man NewCustomerAt(Vector3 at, int level = 1)
    {
        var man = Spawner.customerPrefab!.Instantiate(at, Quaternion.Identity, Spawner.customerCon);
        man.StuffLevel = level;
        return man;
    }

    public static void Stock(Item shelf, int units)
    {
        for (int i = 0; i < units; i++) Assert.True(shelf.FnAddStock(), "the shelf took no more goods");
    }

    public static IEnumerable<Man> Customers()
    {
        var con = Spawner.customerCon!;
        for (int i = 0; i < con.childCount; i++)
            if (con.GetChild(i).gameObject.GetComponent<Man>() is { } man && !man.IsDestroyed) yield return man;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in the run.</summary>
    public T Find<T>() where T : class =>
        Host.Engine.Objects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<T>()).First(c => c != null)!;

    public bool StepUntil(Func<bool> condition, int maxFrames) => Host.StepUntil(condition, maxFrames);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
