namespace Shopfloor;

/// <summary>
/// The store map's facts in one place: the ray-cast layers of floor cells, items and people, the
/// floor grid's size, the door cells, and how many storage stacks (each with its van) there are.
/// </summary>
public static class StoreMap
{
    public const int CellLayer = 6;
    public const int ItemLayer = 7;
    public const int PersonLayer = 11;

    public const int CellMask = 1 << CellLayer;
    public const int ItemMask = 1 << ItemLayer;
    public const int PersonMask = 1 << PersonLayer;

    public const int Rows = 20;
    public const int Cols = 20;
    public const int Cells = Rows * Cols;

    /// <summary>The door's eight cells: the last two rows, columns 8 to 11.</summary>
    public const int DoorFirstRow = 18;
    public const int DoorFirstCol = 8;
    public const int DoorLastCol = 11;

    /// <summary>Storage stacks on the strip behind the store, each filled by its own van.</summary>
    public const int StorageStackCount = 6;

    public static bool IsDoorCell(int row, int col) => row >= DoorFirstRow && col is >= DoorFirstCol and <= DoorLastCol;
}
