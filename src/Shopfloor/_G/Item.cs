using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Input;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// A shelf, staff post or cashier counter on the store floor, with its level. In construction
/// mode a press lifts it, it follows the pointer over the floor, and the release puts it down,
/// merges it into an equal item there, or sends it back. While the store is open a shelf holds
/// goods up to its level, and shelves and counters keep a waiting line of customers (Item.Stock.cs).
/// </summary>
public sealed partial class Item : Component
{
    public enum ItemType
    {
        Null = 0,
        Shelf = 1,
        Staff = 2,
        Cashier = 3,
    }

    /// <summary>What releasing a dragged item over a cell would do.</summary>
    public enum DropOutcome
    {
        Refused = 0,
        Place = 1,
        Merge = 2,
    }

    /// <summary>The top level of staff posts and counters; shelves go on past it.</summary>
    public const int MaxLevel = 6;

    // The press ray looks for items (layer 7), the drag ray for floor cells (layer 6).
    private const int ItemLayerMask = StoreMap.ItemMask;
    private const int SlotLayerMask = StoreMap.CellMask;
    private const float RayDistance = 1000f;

    // The front corner cell by the right wall never takes a drop.
    private const int ClosedRow = 19;
    private const int ClosedCol = 19;

    /// <summary>Every live item, in the order the items started; kept by the run.</summary>
    public static List<Item>? ItemList
    {
        get => RunState.Find()?.ItemList;
        private set => RunState.Current.ItemList = value;
    }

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
    // Made with room for a long line, so customers joining during play do not grow it.
    public readonly List<Man> customerIsWaitingList = new(LineRoom);
    private const int LineRoom = 16;
    public bool staffIsAtPosition;
    public Man? problemOwner;
    private bool _dragging;
    private Collider? _collider;
    private Camera? _cam;
    private Slot? _slotsTaken;
    private Vector3 _lastPosition;
    private Slot? _hitSlot;
    private int _curStock;
    private bool _merged;
    public Man? staffMan;
    private int _emptyShelfSendCustomerTime;
    private int _stuffingTime;

    /// <summary>The staff post's podium, coloured by level so a post's level shows before its person stands on it.</summary>
    public GameObject? staffBase;

    /// <summary>The kind; writing it shows the matching model.</summary>
    public ItemType Type
    {
        get => _itemType;
        set
        {
            _itemType = value;
            FnPicksChanged();
            if (value != ItemType.Null)
            {
                shelf?.SetActive(value == ItemType.Shelf);
                staff?.SetActive(value == ItemType.Staff);
                cashier?.SetActive(value == ItemType.Cashier);
            }
            badge?.Show();
        }
    }

    /// <summary>The level; writing it shows the level's tiers and colour.</summary>
    public int ItemLevel
    {
        get => _itemLevel;
        set
        {
            _itemLevel = value;
            if (_itemType == ItemType.Shelf) FnSetShelf(value);
            else if (_itemType == ItemType.Staff) FnSetStaffLevel(value);
            else if (_itemType == ItemType.Cashier) FnSetCashierBaseColor(value);
            badge?.Show();
        }
    }

    /// <summary>The chip showing the level; told of every change of kind or level.</summary>
    internal LevelBadge? badge;

    /// <summary>Offset from an item's origin, its cell's corner, to the middle of the cell its model stands on.</summary>
    public static readonly Vector3 CellCentreOffset = new(0.5f, 0f, 0.5f);

    /// <summary>
    /// The item's own point on the floor: the middle of its cell. People are sent to points around
    /// it (in front of a shelf, beside a counter, the places of a waiting line), so these sit where
    /// the model is and not on the corner the transform marks.
    /// </summary>
    public Vector3 Centre => transform.position + CellCentreOffset;

    /// <summary>The height of the item's top; its tap box reaches up the whole height of a shelf.</summary>
    public float Top => GetComponent<BoxCollider>() is { } box ? box.bounds.max.Y : transform.position.Y + 1f;

    /// <summary>Set-up right after the copy is made, before the item starts.</summary>
    public void FnInit(ItemType aType, int aLevel, Slot aSlot)
    {
        Type = aType;
        ItemLevel = aLevel;
        _slotsTaken = aSlot;
    }

    protected override void Start()
    {
        _dragging = false;
        _cam = Camera.main;
        _collider = GetComponent<Collider>();
        _curStock = 0;
        Game.Instance?.BindState(OnState, this, runNow: false);
        ItemList ??= new List<Item>();
        ItemList.Add(this);
        RunState.Current.ItemPicks.Joined(ItemList);
    }

    protected override void OnDestroy()
    {
        ItemList?.Remove(this);
        FnPicksChanged();
    }

    protected override void Update()
    {
        var game = Game.Instance;
        if (game == null) return;
        if (game.state is Game.State.Construction or Game.State.Dragging)
        {
            if (Input.GetMouseButtonDown(0) && FnPressedOnThis()) FnMouseDown();
            if (Input.GetMouseButton(0)) FnMouseDrag();
            if (Input.GetMouseButtonUp(0)) FnMouseUp();
        }
        else if (game.state == Game.State.Play)
        {
            FnCustomerGetStuff();
            FnEmptyShelfSendCustomer();
        }
    }

    // Staff work only while the store is open.
    private void OnState(Game.State aState)
    {
        if (_itemType != ItemType.Staff || staffMan == null) return;
        staffMan.ActivePlay = aState == Game.State.Play;
    }

    /// <summary>Level n shows n tiers one unit apart, on a base in the level's colour.</summary>
    private void FnSetShelf(int aLevel)
    {
        FnPaint(shelfBase, aLevel);
        if (shelfSpawn == null || shelfPrefab == null) return;
        for (int i = shelfSpawn.childCount - 1; i >= 0; i--) shelfSpawn.GetChild(i).gameObject.Destroy();
        for (int i = 0; i < aLevel; i++)
            shelfPrefab.Instantiate(shelfSpawn.position + new Vector3(0f, i, 0f), Quaternion.Identity, shelfSpawn);
        FitColliderToShelf(aLevel);
    }

    // A tall shelf is pressed on anywhere along its height, not only at its foot.
    private void FitColliderToShelf(int aLevel)
    {
        var box = GetComponent<BoxCollider>();
        if (box == null || shelfSpawn == null) return;
        float height = shelfSpawn.position.Y - transform.position.Y + aLevel;
        box.size = box.size with { Y = height };
        box.center = box.center with { Y = height / 2f };
    }

    private void FnSetStaffLevel(int aLevel)
    {
        FnPaint(staffBase, aLevel);
        if (staffMan != null) staffMan.StuffLevel = aLevel;
    }

    private void FnSetCashierBaseColor(int aLevel) => FnPaint(cashierBase, aLevel);

    private void FnMouseDown()
    {
        var game = Game.Instance;
        if (game == null || game.state != Game.State.Construction) return;
        _dragging = true;
        _lastPosition = transform.position;
        game.FnStateDragging();
        if (_collider != null) _collider.enabled = false;
        _slotsTaken?.FnLiftItem();
        if (_itemType != ItemType.Staff) Slot.FnShowCannotPlaceSigns();
        game.FnHideHandTutorMerge();
    }

    private void FnMouseDrag()
    {
        if (!_dragging || _cam == null) return;
        if (!Physics.Raycast(_cam.ScreenPointToRay(Input.mousePosition), out var hit, RayDistance, SlotLayerMask)) return;
        transform.position = hit.point with { Y = 0f } - CellCentreOffset;
        var slot = hit.collider.GetComponent<Slot>();
        if (slot == null) return;
        _hitSlot = slot;
        DropPreview.Instance?.FnShow(this, slot);
    }

    private void FnMouseUp()
    {
        if (!_dragging) return;
        Game.Instance?.FnStateConstruction();
        _dragging = false;
        if (_collider != null) _collider.enabled = true;
        if (FnCheckSlot())
        {
            transform.position = _hitSlot!.transform.position;
            _lastPosition = transform.position;
        }
        else
        {
            transform.position = _lastPosition;
            if (_slotsTaken != null) _slotsTaken.Item = this;
        }
        Slot.FnHideCannotPlaceSigns();
        DropPreview.Instance?.FnHide();
    }

    /// <summary>
    /// What a release over <paramref name="aSlot"/> would do as the floor stands now: refused on no
    /// cell, on a lit sign and on the closed corner; placed on a free cell; merged into an equal
    /// item; refused on anything else (a door cell, an unequal item, a post or counter at the top).
    /// </summary>
    public DropOutcome FnDropOutcome(Slot? aSlot)
    {
        if (aSlot == null || aSlot.FnCannotPlace()) return DropOutcome.Refused;
        if (aSlot.rowIndex == ClosedRow && aSlot.colIndex == ClosedCol) return DropOutcome.Refused;
        if (aSlot.Available) return DropOutcome.Place;
        return FnMergesWith(aSlot.Item) ? DropOutcome.Merge : DropOutcome.Refused;
    }

    /// <summary>Whether the drop on the last cell under the pointer goes through (moved or merged).</summary>
    private bool FnCheckSlot()
    {
        var outcome = FnDropOutcome(_hitSlot);
        if (_hitSlot == null || outcome == DropOutcome.Refused) return false;
        if (outcome == DropOutcome.Merge && !FnTryMerge(_hitSlot)) return false;
        if (!_merged)
        {
            _slotsTaken?.FnForgetLiftedItem();
            _hitSlot.Item = this;
            _slotsTaken = _hitSlot;
        }
        return true;
    }

    /// <summary>Merges this dragged item into the equal one standing on <paramref name="aSlot"/>, which keeps its place and goes up a level.</summary>
    private bool FnTryMerge(Slot aSlot)
    {
        var standing = aSlot.Item;
        if (standing == null || !FnMergesWith(standing)) return false;
        MergePop.Instance?.FnPlay(standing, standing.ItemLevel + 1);
        standing.ItemLevel++;
        aSlot.FnPlayFx();
        _merged = true;
        _slotsTaken?.FnForgetLiftedItem();
        aSlot.Item = standing;
        gameObject.Destroy();
        Haptic.LightImpact();
        return true;
    }

    private bool FnMergesWith(Item? aStanding) =>
        aStanding != null && aStanding.Type == _itemType && aStanding.ItemLevel == _itemLevel
        && !(_itemType is ItemType.Staff or ItemType.Cashier && _itemLevel >= MaxLevel);

    private bool FnPressedOnThis() =>
        _cam != null
        && Physics.Raycast(_cam.ScreenPointToRay(Input.mousePosition), out var hit, RayDistance, ItemLayerMask)
        && hit.collider == _collider;

    // Levels past the last material keep the last one.
    private void FnPaint(GameObject? aBase, int aLevel)
    {
        var renderer = aBase?.GetComponent<MeshRenderer>();
        if (renderer == null || materials.Length == 0 || aLevel < 1) return;
        renderer.material = materials[Math.Min(aLevel, materials.Length) - 1];
    }
}
