using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;

namespace Shopfloor.Tests.Boot;

public class RunStateTests
{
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

    private sealed class Listener : Component;
}
