using System.Globalization;
using System.Numerics;
using System.Text;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Tweening;

namespace Shopfloor;

/// <summary>
/// One cell of the 20 × 20 store floor; holds at most one item and keeps the saved layout in step.
/// The grid and the layout records are static so they outlive the scene reload of every new day.
/// </summary>
public sealed class Slot : Component
{
    public const int SlotRows = StoreMap.Rows;
    public const int SlotCols = StoreMap.Cols;

    /// <summary>
    /// The highest shelf level a saved layout is trusted with. A shelf of level n is the merge of
    /// 2^(n−1) bought level-1 shelves, so level 24 takes 2^23 (8.4 million) purchases and as many
    /// drags: at one action a second without a pause, over 190 days of play, and 1.7 billion coins
    /// at the default shelf price. No store reaches it by playing; only a damaged or edited save holds
    /// more, and a full floor of such towers (400 × 24 tiers and units) still plays a day in about a
    /// second headless.
    /// </summary>
    public const int MaxStoredShelfLevel = 24;

    /// <summary>Seconds the spawn effect stays up.</summary>
    public const float FxSeconds = 1f;

    /// <summary>Delays of the two merge tutorial shelves after construction starts, in seconds.</summary>
    public const float TutorFirstDelay = 0.8f;
    public const float TutorSecondDelay = 1.0f;

    // Purchases go to the free cell nearest this one.
    private const int MiddleRow = 10;
    private const int MiddleCol = 10;

    /// <summary>A cell's entry in the saved layout.</summary>
    public record struct ItemSlotLayout(Item.ItemType Type, int Level);

    /// <summary>The grid, by row then column; kept by the run, so it outlives the scene.</summary>
    public static Slot?[,]? Slots
    {
        get => RunState.Find()?.Slots;
        private set => RunState.Current.Slots = value;
    }

    public int rowIndex;
    public int colIndex;
    private GameObject? _cannotPlaceSign;
    private GameObject? _fx;
    private Func<Transform, GameObject>? _makeSign;
    private Func<Transform, GameObject>? _makeFx;
    private Action? _hideFx;
    private Item? _item;

    /// <summary>The red sign that marks the cell as no place for a shelf or counter; hidden until a drag lights it. Made when first asked for, where the scene left it to be.</summary>
    public GameObject? cannotPlaceSign
    {
        get => _cannotPlaceSign ??= _makeSign?.Invoke(transform);
        set => _cannotPlaceSign = value;
    }

    /// <summary>The spawn effect the cell shows for a moment when an item appears or merges on it; made like the sign.</summary>
    public GameObject? fx
    {
        get => _fx ??= _makeFx?.Invoke(transform);
        set => _fx = value;
    }

    /// <summary>
    /// Leaves the sign and the spawn effect to be made, hidden, by these the first time they are
    /// needed. Until then the cell behaves as with both hidden: a run that draws nothing builds
    /// only the few a day lights.
    /// </summary>
    internal void MakeMarkersWith(Func<Transform, GameObject> aSign, Func<Transform, GameObject> aFx)
    {
        _makeSign = aSign;
        _makeFx = aFx;
    }

    /// <summary>The item standing on the cell. Writing it is the one path that rewrites the saved layout.</summary>
    public Item? Item
    {
        get => _item;
        set
        {
            _item = value;
            Layouts[rowIndex, colIndex] = value == null ? default : new ItemSlotLayout(value.Type, value.ItemLevel);
            FnSaveItemSlotLayout();
        }
    }

    /// <summary>Free and not at the door.</summary>
    public bool Available => _item == null && !FnIsAtDoor();

    // The in-memory copy of the saved layout, by row then column; read from the store once per run.
    private static ItemSlotLayout[,] Layouts
    {
        get
        {
            var run = RunState.Current;
            return run.ItemSlotLayouts ??= FnReadItemSlotLayouts();
        }
    }

    protected override void Start()
    {
        int s = transform.GetSiblingIndex();
        colIndex = s / SlotRows;
        rowIndex = s % SlotRows;
        Slots ??= new Slot?[SlotRows, SlotCols];
        Slots[rowIndex, colIndex] = this;
        FnInitItemByLayout();
    }

    private bool FnIsAtDoor() => StoreMap.IsDoorCell(rowIndex, colIndex);

    public bool FnIsStaff() => _item != null && _item.Type == Item.ItemType.Staff;

    public bool FnCannotPlace() => _cannotPlaceSign != null && _cannotPlaceSign.activeSelf;

    /// <summary>Places a new level-1 item on the qualifying cell nearest the middle; false when none qualifies.</summary>
    public static bool FnSpawnItemRandomly(Item.ItemType aType)
    {
        Haptic.LightImpact();
        if (Slots == null) return false;
        Slot? chosen = null;
        int best = int.MaxValue;
        // The grid walks row by row, so among equally near cells the lowest row, then column, wins.
        foreach (var slot in Slots)
        {
            if (slot == null || !slot.FnTakesPurchase()) continue;
            int dr = slot.rowIndex - MiddleRow, dc = slot.colIndex - MiddleCol;
            int distance = dr * dr + dc * dc;
            if (distance >= best) continue;
            chosen = slot;
            best = distance;
        }
        if (chosen == null) return false;
        FnAddSlot(chosen, aType);
        return true;
    }

    private static void FnAddSlot(Slot aSlot, Item.ItemType aType)
    {
        var item = FnCopyItem(aSlot);
        item.FnInit(aType, 1, aSlot);
        aSlot.Item = item;
        aSlot.FnPlayFx();
    }

    /// <summary>Shows the spawn effect for a moment, with a light haptic.</summary>
    public void FnPlayFx()
    {
        if (fx is { } shown)
        {
            shown.SetActive(true);
            _hideFx ??= () => _fx?.SetActive(false);
            Tweens.Schedule(FxSeconds, _hideFx, gameObject);
        }
        Haptic.LightImpact();
    }

    /// <summary>The cell of layout pair <paramref name="aIndex"/>: row aIndex div 20, column aIndex mod 20.</summary>
    public static Slot? FnGetSlotByIndex(int aIndex) =>
        aIndex >= 0 && aIndex < SlotRows * SlotCols ? FnCell(aIndex / SlotCols, aIndex % SlotCols) : null;

    /// <summary>
    /// Lights the signs of the cells where a shelf or counter may not go: beside every shelf,
    /// counter or empty door cell, so those never stand side by side.
    /// </summary>
    public static void FnShowCannotPlaceSigns()
    {
        if (Slots == null) return;
        foreach (var slot in Slots)
        {
            if (slot == null || !slot.FnBlocking()) continue;
            FnCell(slot.rowIndex, slot.colIndex - 1)?.cannotPlaceSign?.SetActive(true);
            FnCell(slot.rowIndex, slot.colIndex + 1)?.cannotPlaceSign?.SetActive(true);
        }
    }

    public static void FnHideCannotPlaceSigns()
    {
        if (Slots == null) return;
        // Only the signs already made: one never made is hidden.
        foreach (var slot in Slots) slot?._cannotPlaceSign?.SetActive(false);
    }

    /// <summary>Puts the two level-1 shelves of the merge tutorial on the floor, one after the other.</summary>
    public static void FnSpawnTutorItem()
    {
        Tweens.DelayedCall(TutorFirstDelay, () => FnSpawnTutorItemOne(11, 11));
        Tweens.DelayedCall(TutorSecondDelay, () => FnSpawnTutorItemOne(9, 9));
    }

    private static void FnSpawnTutorItemOne(int aRow, int aCol)
    {
        var slot = FnCell(aRow, aCol);
        // A cell whose item is lifted in a drag still counts as taken: the item may come back to it.
        if (slot == null || slot._item != null || Layouts[aRow, aCol].Type != Item.ItemType.Null) return;
        FnAddSlot(slot, Item.ItemType.Shelf);
    }

    private void FnInitItemByLayout()
    {
        var record = Layouts[rowIndex, colIndex];
        if (record.Type == Item.ItemType.Null) return;
        var item = FnCopyItem(this);
        _item = item;
        item.FnInit(record.Type, record.Level, this);
    }

    private static void FnSaveItemSlotLayout()
    {
        var data = GameData.Instance;
        if (data == null) return;
        var text = new StringBuilder(SlotRows * SlotCols * 4);
        foreach (var record in Layouts)
        {
            text.Append(((int)record.Type).ToString(CultureInfo.InvariantCulture)).Append(',');
            text.Append(record.Level.ToString(CultureInfo.InvariantCulture)).Append(',');
        }
        data.ItemSlotLayout = text.ToString();
    }

    /// <summary>
    /// Frees the cell for the drop of the item lifted from it. The saved record keeps the item until
    /// the drop is resolved, so quitting mid-drag leaves it where it was.
    /// </summary>
    internal void FnLiftItem() => _item = null;

    /// <summary>Forgets a lifted item's record once its drop has put it elsewhere; the write that follows saves it.</summary>
    internal void FnForgetLiftedItem()
    {
        if (_item == null) Layouts[rowIndex, colIndex] = default;
    }

    // Shelves, counters and the empty door cells keep their side neighbours free of shelves and counters.
    private bool FnBlocking() => !Available && !FnIsStaff();

    private bool FnTakesPurchase() =>
        Available && FnBesidePurchase(FnCell(rowIndex, colIndex - 1)) && FnBesidePurchase(FnCell(rowIndex, colIndex + 1));

    private static bool FnBesidePurchase(Slot? aNeighbour) => aNeighbour == null || aNeighbour.Available || aNeighbour.FnIsStaff();

    private static Slot? FnCell(int aRow, int aCol) =>
        Slots != null && aRow >= 0 && aRow < SlotRows && aCol >= 0 && aCol < SlotCols ? Slots[aRow, aCol] : null;

    private static Item FnCopyItem(Slot aSlot)
    {
        var game = Game.Instance ?? throw new InvalidOperationException("The store scene has no Game.");
        var template = game.itemPrefab ?? throw new InvalidOperationException("The store scene's Game has no item template.");
        return template.Instantiate(aSlot.transform.position, Quaternion.Identity, game.itemCon);
    }

    /// <summary>
    /// Reads the stored layout into records. Pairs past the 400th are ignored; a pair that cannot be
    /// read leaves its cell empty; a staff post or counter above the top level is taken at the top
    /// level. The stored text stays as it is until the floor next changes.
    /// </summary>
    private static ItemSlotLayout[,] FnReadItemSlotLayouts()
    {
        var layouts = new ItemSlotLayout[SlotRows, SlotCols];
        var data = GameData.Instance;
        if (data == null) return layouts;
        string[] pieces = data.ItemSlotLayout.Split(',');
        int pairs = pieces.Length / 2;
        int cells = SlotRows * SlotCols;
        int dropped = Math.Max(0, pairs - cells);
        int lowered = 0;
        for (int i = 0; i < Math.Min(pairs, cells); i++)
        {
            if (FnParseRecord(pieces[2 * i], pieces[2 * i + 1]) is not { } record)
            {
                dropped++;
                continue;
            }
            if (record.Type is Item.ItemType.Staff or Item.ItemType.Cashier && record.Level > Item.MaxLevel)
            {
                record.Level = Item.MaxLevel;
                lowered++;
            }
            else if (record.Type == Item.ItemType.Shelf && record.Level > MaxStoredShelfLevel)
            {
                // Shelves have no top level, but a damaged save must not build a tower that never finishes.
                record.Level = MaxStoredShelfLevel;
                lowered++;
            }
            layouts[i / SlotCols, i % SlotCols] = record;
        }
        if (dropped > 0 || lowered > 0)
            Log.Warning($"Saved floor layout: {dropped} record(s) dropped, {lowered} level(s) above the top taken as the top ({Item.MaxLevel} for staff posts and counters, {MaxStoredShelfLevel} for shelves).");
        return layouts;
    }

    private static ItemSlotLayout? FnParseRecord(string aType, string aLevel)
    {
        if (!int.TryParse(aType, NumberStyles.None, CultureInfo.InvariantCulture, out int type)) return null;
        if (!int.TryParse(aLevel, NumberStyles.None, CultureInfo.InvariantCulture, out int level)) return null;
        var itemType = (Item.ItemType)type;
        if (!Enum.IsDefined(itemType)) return null;
        if (itemType == Item.ItemType.Null) return default(ItemSlotLayout);
        return level < 1 ? null : new ItemSlotLayout(itemType, level);
    }
}
