using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>One cell of the 20 × 20 store floor; holds at most one item and keeps the saved layout in step.</summary>
public sealed class Slot : Component
{
    public const int SlotRows = 20;
    public const int SlotCols = 20;

    /// <summary>A cell's entry in the saved layout.</summary>
    public record struct ItemSlotLayout(Item.ItemType Type, int Level);

    /// <summary>The grid, by row then column; outlives the scene.</summary>
    public static Slot?[,]? Slots;

    public GameObject? cannotPlaceSign;
    public int rowIndex;
    public int colIndex;
    public GameObject? fx;
    private Item? _item;

    public Item? Item
    {
        get => _item;
        set => _item = value;
    }

    internal static void ClearRegistry()
    {
        Slots = null;
    }

    public static void FnSpawnTutorItem()
    {
    }
}
