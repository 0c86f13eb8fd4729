using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>
/// The open-store side of an item: goods on a shelf, the waiting line every shelf and counter
/// keeps, serving and checking out its first customer, and the finders customers and staff use
/// to choose where to go.
/// </summary>
public sealed partial class Item
{
    /// <summary>A shelf hands out one unit every this many frames plus one (counter 0..18).</summary>
    public const int StuffingTurn = 18;

    /// <summary>Frames a line waits at an empty shelf before its first customer is sent to a stocked one.</summary>
    public const int EmptyShelfSendFrames = 81;

    /// <summary>The first in line stands this far towards −x of the item, each further one a unit further.</summary>
    public const float LineStartOffset = 0.75f;

    /// <summary>Lines stand this far towards +z of the item.</summary>
    public const float LineSideOffset = 0.5f;

    /// <summary>Units of goods on the shelf.</summary>
    public int CurStock => _curStock;

    /// <summary>Adds one unit on top of the shelf's goods; false for a full shelf or anything but a shelf.</summary>
    public bool FnAddStock()
    {
        if (_itemType != ItemType.Shelf || _curStock >= _itemLevel || stuffPrefab == null || stuffSpawn == null) return false;
        stuffPrefab.Instantiate(stuffSpawn.position + new Vector3(0f, _curStock, 0f), Quaternion.Identity, stuffSpawn);
        _curStock++;
        FnPicksChanged();
        return true;
    }

    /// <summary>Takes the top unit off the shelf; false when it has none.</summary>
    public bool FnRemoveStock()
    {
        if (_curStock <= 0) return false;
        _curStock--;
        FnPicksChanged();
        if (stuffSpawn != null && _curStock < stuffSpawn.childCount)
        {
            // Unhooked at once so the shelf's count is right within the frame; the object goes at its end.
            var unit = stuffSpawn.GetChild(_curStock);
            unit.SetParent(null);
            unit.gameObject.Destroy();
        }
        return true;
    }

    /// <summary>A shelf with room for another unit, partly filled ones included.</summary>
    public bool FnShelfEmpty() => _itemType == ItemType.Shelf && _curStock < _itemLevel;

    /// <summary>A shelf with at least one unit.</summary>
    public bool FnHasStuff() => _itemType == ItemType.Shelf && _curStock > 0;

    /// <summary>A counter with customers waiting that is offered to staff.</summary>
    public bool FnCashierCheckout() => _itemType == ItemType.Cashier && customerIsWaitingList.Count > 0 && !staffIsAtPosition;

    /// <summary>Puts <paramref name="aMan"/> in the line unless it is in it already, and returns its place.</summary>
    public Vector3 FnAddWaitingCustomer(Man aMan)
    {
        int i = FnPlaceInLine(aMan);
        if (i < 0)
        {
            i = customerIsWaitingList.Count;
            customerIsWaitingList.Add(aMan);
        }
        return Centre + new Vector3(-(i + LineStartOffset), 0f, LineSideOffset);
    }

    /// <summary>Takes <paramref name="aMan"/> out of the line, and the others move up.</summary>
    public void FnRemoveMeFromLine(Man aMan)
    {
        int i = FnPlaceInLine(aMan);
        if (i < 0) return;
        customerIsWaitingList.RemoveAt(i);
        FnCloseUpLine();
    }

    // Where a customer stands in the line, or -1. By reference, as the list's own search would go,
    // but without the shared comparer the list would make on its first search in the middle of play.
    private int FnPlaceInLine(Man aMan)
    {
        for (int i = 0; i < customerIsWaitingList.Count; i++)
            if (ReferenceEquals(customerIsWaitingList[i], aMan)) return i;
        return -1;
    }

    /// <summary>The first customer pays and leaves; true while others still wait.</summary>
    public bool FnCustomerCheckout()
    {
        if (_itemType != ItemType.Cashier || customerIsWaitingList.Count == 0) return false;
        var first = customerIsWaitingList[0];
        first.FnCustomerPay();
        FnRemoveMeFromLine(first);
        return customerIsWaitingList.Count > 0;
    }

    // An update can make a customer give up and leave in the middle, so the length is read at every step.
    private void FnCloseUpLine()
    {
        for (int i = 0; i < customerIsWaitingList.Count; i++) customerIsWaitingList[i].FnUpdateLinePos();
    }

    /// <summary>Hands one unit to the first in line every 19 frames; it leaves the line once it is full and on its way to a counter.</summary>
    private void FnCustomerGetStuff()
    {
        if (_itemType != ItemType.Shelf) return;
        if (_stuffingTime < StuffingTurn)
        {
            _stuffingTime++;
            return;
        }
        _stuffingTime = 0;
        if (customerIsWaitingList.Count == 0) return;
        var first = customerIsWaitingList[0];
        if (first.FnCustomerGetStuff()) FnRemoveMeFromLine(first);
    }

    /// <summary>A line kept waiting at an empty shelf sends its first customer to a stocked one every 81 frames.</summary>
    private void FnEmptyShelfSendCustomer()
    {
        if (_itemType != ItemType.Shelf) return;
        if (_curStock != 0 || customerIsWaitingList.Count == 0)
        {
            _emptyShelfSendCustomerTime = 0;
            return;
        }
        if (++_emptyShelfSendCustomerTime < EmptyShelfSendFrames) return;
        _emptyShelfSendCustomerTime = 0;
        FnCustomerFindStuffShelf();
    }

    private void FnCustomerFindStuffShelf()
    {
        var shelf = FnCustomerGetStuffShelf();
        if (shelf == null) return;
        var first = customerIsWaitingList[0];
        FnRemoveMeFromLine(first);
        first.FnInLineCustomerGoAnotherShelf(shelf);
    }

    /// <summary>The first counter, in item order, with customers waiting and no staff member on its way or serving.</summary>
    public static Item? FnGetWaitingCashier()
    {
        if (ItemList == null) return null;
        foreach (var item in ItemList)
            if (item.FnCashierCheckout() && item.problemOwner == null) return item;
        return null;
    }

    /// <summary>The first shelf, in item order, with room for goods and no staff member already filling it.</summary>
    public static Item? FnStaffGetEmptyShelf()
    {
        if (ItemList == null) return null;
        foreach (var item in ItemList)
            if (item.FnShelfEmpty() && item.problemOwner == null) return item;
        return null;
    }

    /// <summary>A random shelf with goods, or none.</summary>
    public static Item? FnCustomerGetStuffShelf() => FnPickRandom(ItemType.Shelf, stockedOnly: true);

    /// <summary>A random shelf with goods; when no shelf has any, a random shelf; none without shelves.</summary>
    public static Item? FnCustomerGetRandomShelf() =>
        FnPickRandom(ItemType.Shelf, stockedOnly: true) ?? FnPickRandom(ItemType.Shelf, stockedOnly: false);

    /// <summary>A random counter, or none.</summary>
    public static Item? FnGetRandomCashier() => FnPickRandom(ItemType.Cashier, stockedOnly: false);

    /// <summary>
    /// The counter in the cell to the left of staff post <paramref name="aItem"/>, while the store has
    /// fewer counters than staff posts; that post's person is then the counter's own cashier.
    /// </summary>
    public static Item? FnCheckStaffBehindCashier(Item aItem)
    {
        if (aItem._itemType != ItemType.Staff || aItem._slotsTaken == null || Slot.Slots == null) return null;
        int col = aItem._slotsTaken.colIndex - 1;
        if (col < 0) return null;
        var front = Slot.Slots[aItem._slotsTaken.rowIndex, col]?.Item;
        if (front == null || front._itemType != ItemType.Cashier || ItemList == null) return null;
        int cashiers = 0, staffPosts = 0;
        foreach (var item in ItemList)
        {
            if (item._itemType == ItemType.Cashier) cashiers++;
            else if (item._itemType == ItemType.Staff) staffPosts++;
        }
        return cashiers < staffPosts ? front : null;
    }

    /// <summary>
    /// One of the items of <paramref name="type"/> (with goods, when <paramref name="stockedOnly"/>)
    /// drawn evenly in item-list order, or none without drawing.
    /// </summary>
    private static Item? FnPickRandom(ItemType type, bool stockedOnly)
    {
        var items = ItemList;
        if (items == null) return null;
        var candidates = RunState.Current.ItemPicks.Of(items, type, stockedOnly);
        return candidates.Count == 0 ? null : candidates[Rng.Range(0, candidates.Count)];
    }

    private bool FnIs(ItemType type, bool stockedOnly) => _itemType == type && (!stockedOnly || FnHasStuff());

    // Something that changes who a random pick draws among: an item came or went, changed kind, or
    // its goods changed.
    private static void FnPicksChanged() => RunState.Find()?.ItemPicks.Changed();

    /// <summary>
    /// The items each random pick draws among (by kind, with goods or any), in item-list order. They
    /// are worked out again on the first pick after a change that can alter them: the customers in
    /// the doorway draw their shelf every frame, and in a busy store dozens of them then share one
    /// walk over the items, where each would otherwise walk them for itself.
    /// </summary>
    internal sealed class Picks
    {
        private const int Kinds = 4;
        private readonly List<Item>[] _candidates = new List<Item>[Kinds * 2];
        private readonly int[] _madeAt = new int[Kinds * 2];
        private int _changes;

        public Picks()
        {
            for (int i = 0; i < _candidates.Length; i++)
            {
                _candidates[i] = new List<Item>();
                _madeAt[i] = -1;
            }
        }

        public void Changed() => _changes++;

        /// <summary>An item joined the <paramref name="items"/>: each list gets room for all of them now, so no pick during play grows one.</summary>
        public void Joined(List<Item> items)
        {
            _changes++;
            foreach (var candidates in _candidates) candidates.EnsureCapacity(items.Count);
        }

        public List<Item> Of(List<Item> items, ItemType type, bool stockedOnly)
        {
            int at = (int)type * 2 + (stockedOnly ? 1 : 0);
            var candidates = _candidates[at];
            if (_madeAt[at] == _changes) return candidates;
            _madeAt[at] = _changes;
            candidates.Clear();
            for (int i = 0; i < items.Count; i++)
                if (items[i].FnIs(type, stockedOnly)) candidates.Add(items[i]);
            return candidates;
        }
    }
}
