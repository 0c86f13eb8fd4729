using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;

namespace Shopfloor;

/// <summary>
/// When the store opens, walks the way a customer would from the door to the head of every shelf's
/// and till's line; where only part of the way exists, a notice names the item customers cannot
/// reach, so a floor that blocks them is seen before the day is lost.
/// </summary>
public sealed class ReachCheck : Component
{
    private readonly NavMeshPath _path = new();

    protected override void Start()
    {
        if (Game.Instance != null) Game.Instance.evtState += FnOnState;
    }

    private void FnOnState(Game.State aState)
    {
        if (aState != Game.State.Play) return;
        var blocked = Unreachable();
        if (blocked.Count > 0) NoticeBanner.Show(Message(blocked));
    }

    /// <summary>The shelves and tills whose line cannot be reached from the door, in floor order.</summary>
    public List<Item> Unreachable()
    {
        var blocked = new List<Item>();
        if (Item.ItemList == null) return blocked;
        foreach (var item in Item.ItemList)
        {
            if (item.IsDestroyed || item.Type is not (Item.ItemType.Shelf or Item.ItemType.Cashier)) continue;
            var head = item.Centre + new Vector3(-Item.LineStartOffset, 0f, Item.LineSideOffset);
            NavMesh.CalculatePath(Entrance.DoorPosition, head, _path);
            if (_path.status != NavMeshPathStatus.Complete) blocked.Add(item);
        }
        return blocked;
    }

    /// <summary>Names at most three items, by kind, level and cell (counted from 1 as a player would), and how many more.</summary>
    public static string Message(IReadOnlyList<Item> blocked)
    {
        static string Name(Item i) =>
            $"the level-{i.ItemLevel} {(i.Type == Item.ItemType.Shelf ? "shelf" : "till")}"
            + (CellOf(i) is { } slot ? $" (row {slot.rowIndex + 1}, column {slot.colIndex + 1})" : "");
        var named = blocked.Take(3).Select(Name).ToList();
        if (blocked.Count > 3) named.Add($"{blocked.Count - 3} more");
        string what = named.Count == 1 ? named[0] : string.Join(", ", named.Take(named.Count - 1)) + " and " + named[^1];
        return $"Customers cannot reach {what} from the door: clear a way to {(blocked.Count == 1 ? "it" : "them")} in construction.";
    }

    private static Slot? CellOf(Item item)
    {
        if (Slot.Slots == null) return null;
        foreach (var slot in Slot.Slots)
            if (slot != null && ReferenceEquals(slot.Item, item)) return slot;
        return null;
    }
}
