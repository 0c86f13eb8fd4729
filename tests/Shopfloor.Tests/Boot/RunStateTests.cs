/*
 * Checks that nothing kept in static fields or in a template's reserve passes from one program run
 * to the next, and that a day's objects can be collected once the store scene is reloaded. A run
 * lasts as long as its HeadlessHost, so the tests open and dispose hosts in turn and read the
 * statics inside the host's lifetime. GameHost gives a run with the game begun, while a plain
 * HeadlessHost gives one with no game in it.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;

namespace Shopfloor.Tests.Boot;

public class RunStateTests
{
    /// <summary>
    /// Turns the static state into lines of text, so a failed comparison names the holder that
    /// differs. Stacks are counted by their non-null entries, because the array can hold empty
    /// places.
    /// </summary>
    private static string[] Kept() =>
    [
        "game " + (Game.Instance != null),
        "data " + (GameData.Instance != null),
        "clock " + (UiDayTime.Instance != null),
        "spawner " + (SpawnCustomer.Instance != null),
        "sound " + (SoundManager.Instance != null),
        "hint " + (UiHintNoStorage.Instance != null),
        "construction " + (EvtStateConstruction.Instance != null),
        "slots " + (Slot.Slots != null),
        "items " + (Item.ItemList is { Count: > 0 }),
        "stacks " + StorageStack.StorageStacks.Count(s => s != null),
        "vans " + Van.FnAddUnload(0),
    ];

    [Fact]
    public void A_new_run_sees_nothing_of_the_store_an_earlier_run_left_behind()
    {
        string[] before;
        using (var first = GameHost.StartInMain())
        {
            first.Step(30);
            // Read while the first host is still open. The expected True values show that there
            // was something to leave behind, without which the second half would prove nothing.
            before = Kept();
        }
        Assert.Equal(["game True", "data True", "clock True", "spawner True", "sound True", "hint True", "construction True", "slots True", "items True", "stacks 6", "vans True"], before);

        // A bare run: nothing was begun in it, so nothing of the game may be found.
        using (new HeadlessHost())
            Assert.Equal(["game False", "data False", "clock False", "spawner False", "sound False", "hint False", "construction False", "slots False", "items False", "stacks 0", "vans False"], Kept());
    }

    [Fact]
    public void Goods_built_ahead_in_one_run_are_not_handed_out_in_the_next()
    {
        // The template is made outside both runs, so its reserve of two could outlive the first
        // host. The second run must see a reserve of 0 and build an object that its own engine
        // lists.
        var template = new Template<Component>("Thing", () => new GameObject("Thing").AddComponent<Listener>());
        using (var first = new HeadlessHost())
        {
            template.Reserve(2, new GameObject("Holder").transform);
            Assert.Equal(2, template.reserved);
        }
        using var second = new HeadlessHost();
        Assert.Equal(0, template.reserved);
        var made = template.Instantiate();
        Assert.Contains(made.gameObject, second.Engine.Objects);
    }

    [Fact]
    public void A_new_day_lets_every_object_of_the_old_store_go()
    {
        using var host = GameHost.StartInMain();
        host.Step(30);
        var dayOne = WeakRefs(host.Engine.Objects);
        // Makes sure the snapshot also covers goods waiting under a Reserve parent, not just what
        // stands in the store.
        Assert.Contains(dayOne, o => o.TryGetTarget(out var go) && go.transform.parent?.gameObject.name == "Reserve");

        for (int day = 0; day < 2; day++)
        {
            // The active scene is already Main, so its name can't show that the reload happened;
            // the load count can.
            int loads = SceneManager.loadCount;
            SceneManager.LoadScene(GameScenes.Main);
            Assert.True(host.StepUntil(() => SceneManager.loadCount > loads, 10));
            host.Step(30);
        }
        // The second collection frees objects that the first one left waiting for their
        // finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Kept alive, a day's store would pile up in the run: each reload builds a new one.
        var alive = dayOne.Select(o => o.TryGetTarget(out var go) ? go.name : null).OfType<string>().ToList();
        Assert.True(alive.Count == 0, $"{alive.Count} of {dayOne.Count} objects of the first day still alive, e.g. {string.Join(", ", alive.Distinct().Take(8))}");
    }

    // Made in a method of its own so no local of the test holds on to the objects.
    private static List<WeakReference<GameObject>> WeakRefs(IEnumerable<GameObject> objects) =>
        objects.Select(o => new WeakReference<GameObject>(o)).ToList();

    private sealed class Listener : Component;
}
