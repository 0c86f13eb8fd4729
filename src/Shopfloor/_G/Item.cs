using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>A shelf, staff post or cashier counter on the store floor, with its level; dragged and merged in construction mode.</summary>
public sealed class Item : Component
{
    public enum ItemType
    {
        Null = 0,
        Shelf = 1,
        Staff = 2,
        Cashier = 3,
    }

    /// <summary>Every live item, in the order the items started.</summary>
    public static List<Item>? ItemList;

    private ItemType _itemType;
    private int _itemLevel;
    public Template<Component>? stuffPrefab;
    public Transform? stuffSpawn;
    public Template<Component>? shelfPrefab;
    public Transform? shelfSpawn;
    public GameObject? shelfBase;
    public GameObject? cashier;
    public GameObject? cashierBase;
    public GameObject? staff;
    public Material[] materials = Array.Empty<Material>();
    public GameObject? shelf;
    public bool staffIsAtPosition;
    private Slot? _slotsTaken;

    public ItemType Type
    {
        get => _itemType;
        set => _itemType = value;
    }

    public int ItemLevel
    {
        get => _itemLevel;
        set => _itemLevel = value;
    }

    internal static void ClearRegistry() => ItemList = null;

    public void FnInit(ItemType aType, int aLevel, Slot aSlot)
    {
        Type = aType;
        ItemLevel = aLevel;
        _slotsTaken = aSlot;
    }
}
