/*
 * Wraps an open StoreDay so that a test steps the day through this class and has its state checked
 * on the way. Step advances the day by a frame and then runs Check, which goes over the items, the
 * storage stacks, the customers and the staff, and fails the test at the first broken rule. A
 * component put on the door records who passes while the day runs. Frames stepped directly on the
 * StoreDay are not checked, and customers that come and go within them are missed.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Physics;

namespace Shopfloor.Tests.Customers;

using static Man.AgentTaskType;

/// <summary>
/// Watches an open store frame by frame: checks the store's invariants after every frame and
/// keeps the story of every customer (created, through the door, left happy or sad) and of anyone
/// who stops moving while on the way somewhere.
/// </summary>
internal sealed class DayWatch
{
    /// <summary>Frames a walker may go without getting anywhere before it counts as stuck.</summary>
    public const int StuckFrames = 600;

    private readonly StoreDay _day;
    private readonly DoorLog _door;
    /// <summary>
    /// Where each walker last made headway and in which frame; an entry exists only while its owner
    /// is under way and has not arrived.
    /// </summary>
    private readonly Dictionary<Man, (Vector3 At, int Since)> _progress = new();

    public DayWatch(StoreDay day)
    {
        _day = day;
        _door = day.Find<Shopfloor.Door>().AddComponent<DoorLog>();
    }

    /// <summary>
    /// Filled from the customers found after each frame and never emptied, so it still holds those
    /// that have gone home.
    /// </summary>
    public HashSet<Man> Created { get; } = new();

    /// <summary>For every customer that has set off home: whether it left sad.</summary>
    public Dictionary<Man, bool> LeftSad { get; } = new();

    public IReadOnlyCollection<Man> PassedDoor => _door.Passed;

    /// <summary>The staff of every staff post on the floor.</summary>
    public static IEnumerable<Man> Staff() =>
        Item.ItemList!.Where(i => i.Type == Item.ItemType.Staff && i.staffMan != null).Select(i => i.staffMan!);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _day.Step();
            Check();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        // The condition is tested before each step, so one that already holds costs no frame, and
        // once more after the last step.
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    private void Check()
    {
        int frame = _day.Host.FrameCount;
        Assert.True(StoreDay.Data.Coin >= 0, $"frame {frame}: coins below zero");
        foreach (var item in Item.ItemList!)
        {
            if (item.Type == Item.ItemType.Shelf)
            {
                Assert.InRange(item.CurStock, 0, item.ItemLevel);
                Assert.True(item.CurStock == item.stuffSpawn!.childCount, $"frame {frame}: a shelf counts {item.CurStock} units but holds {item.stuffSpawn.childCount}");
            }
            // A customer listed twice would make the distinct count smaller than the length of the
            // line.
            Assert.Equal(item.customerIsWaitingList.Count, item.customerIsWaitingList.Distinct().Count());
            foreach (var man in item.customerIsWaitingList)
            {
                Assert.False(man.IsDestroyed, $"frame {frame}: a line holds a customer that is gone");
                Assert.Equal(Man.ManType.Customer, man.manType);
                // A customer must be off the old line by the time it targets another item;
                // otherwise it would hold a place it no longer waits in.
                Assert.True(man.TargetItem == item, $"frame {frame}: a line member heads for another item");
            }
        }
        // The list can contain null entries, which are passed over.
        foreach (var stack in StorageStack.StorageStacks)
            if (stack != null) Assert.True(stack.count == stack.transform.childCount, $"frame {frame}: a stack counts {stack.count} boxes but holds {stack.transform.childCount}");

        foreach (var man in StoreDay.Customers())
        {
            Created.Add(man);
            // Judged once, in the first frame in which the customer is seen going home, and kept
            // even if its bubbles change on the way.
            if (man.AgentTask == CustomerGoHome && !LeftSad.ContainsKey(man)) LeftSad[man] = FeelsSad(man);
            CheckCarrying(man, frame);
            CheckMoving(man, frame);
        }
        foreach (var man in Staff())
        {
            CheckCarrying(man, frame);
            CheckMoving(man, frame);
        }
    }

    /// <summary>
    /// The three bubbles stand for price, no room in line and lost patience; a customer that has
    /// paid shows none of them and counts as not sad.
    /// </summary>
    private static bool FeelsSad(Man man)
    {
        var b = man.bubble!;
        return b.bubblePricy!.activeSelf || b.bubbleLineNo!.activeSelf || b.bubbleTime!.activeSelf;
    }

    private static void CheckCarrying(Man man, int frame) =>
        Assert.True(man.StuffCur == man.stuffSpawnBase!.childCount, $"frame {frame}: {man.manType} carries {man.StuffCur} units but holds {man.stuffSpawnBase.childCount}");

    private void CheckMoving(Man man, int frame)
    {
        bool walking = man.AgentTask is CustomerGoShelf or CustomerGoCashier or CustomerGoHome
            or StaffGoCashier or StaffGoShelf or StaffGoStorage or StaffGoTrash or StaffGoIdle;
        // Anyone waiting or arrived is forgotten, so time spent standing in line does not count
        // towards being stuck, and the next walk starts afresh.
        if (!walking || man.FnArrived())
        {
            _progress.Remove(man);
            return;
        }
        var at = man.transform.position;
        // Measured from the last recorded place, not from the previous frame, so slow movement
        // still counts once it adds up to more than 0.1, while jitter on the spot does not.
        if (!_progress.TryGetValue(man, out var last) || Vector3.Distance(last.At, at) > 0.1f)
        {
            _progress[man] = (at, frame);
            return;
        }
        // With headway last noted at frame 1000, frame 1599 still passes and frame 1600 fails.
        if (frame - last.Since < StuckFrames) return;
        var agent = man.Agent!;
        // Lists other customers within 1.5 units, since a walker may be held up by those around
        // it.
        var near = StoreDay.Customers().Where(o => o != man && Vector3.Distance(o.transform.position, at) < 1.5f).Select(o => $"{o.AgentTask} at {o.transform.position}");
        Assert.Fail($"frame {frame}: a {man.manType} in {man.AgentTask} has not moved from {at} towards {agent.destination} ({agent.pathStatus}) for {StuckFrames} frames; near it: {string.Join("; ", near)}");
    }

    /// <summary>On the door: everyone who has stood in the doorway.</summary>
    private sealed class DoorLog : Component
    {
        public readonly HashSet<Man> Passed = new();

        protected override void OnTriggerStay(Collider other)
        {
            // The pattern admits customers only, so staff in the doorway are left out; the set
            // ignores repeats from later frames.
            if (other.GetComponent<Man>() is { manType: Man.ManType.Customer } man) Passed.Add(man);
        }
    }
}
