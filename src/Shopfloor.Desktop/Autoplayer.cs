using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.UI;

namespace Shopfloor.Desktop;

/// <summary>
/// A scripted player. It looks at the store as a player sees it and acts only through the pointer:
/// clicks in the middle of the buttons shown on screen, taps on people where the camera sees them,
/// and item drags (press on the item, move over the cell, release), one pointer change a frame.
/// Each day it opens the store, closes it when closing time shows, hands the results screen to
/// <c>onResults</c> and starts the next day. When it also decides, it taps a resting staff member
/// once the wake hand shows and later whenever a resting staff member has work waiting (as players
/// tap their staff to make them think at once), buys a delivery when the storage stacks run low, and
/// in construction merges equal items, then buys a shelf, a staff post and a cashier in turn while
/// the coins cover them.
/// Without deciding it presses only the buttons that carry a day to the next.
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Frames to let a new construction settle: the camera zooms in and the tutorial shelves arrive.</summary>
    public const int ConstructionSettleFrames = 80;

    /// <summary>Frames the results stay up before the next day is started, the time they take to show.</summary>
    public const int ResultsFrames = 3;

    /// <summary>Fewer boxes than this in all storage stacks together count as running low.</summary>
    public const int LowStorageBoxes = 3;

    /// <summary>Frames between two delivery purchases: a van's trip out and its unloading.</summary>
    public const int DeliveryGapFrames = 300;

    /// <summary>Frames between two taps on resting staff while the wake hand shows.</summary>
    public const int WakeGapFrames = 60;

    /// <summary>Frames between two taps on resting staff who have work waiting.</summary>
    public const int WorkTapGapFrames = 20;

    // Frames after a purchase click before the floor is looked at again: the button's own lock is 0.1 s.
    private const int AfterBuyFrames = 8;

    private const int ItemLayerMask = StoreMap.ItemMask;
    private const int PersonLayerMask = StoreMap.PersonMask;
    private const float RayDistance = 1000f;

    // Heights on an item's column at which a press may find it unhidden by what stands in front.
    private static readonly float[] PressHeights = [0.3f, 0.6f, 1f, 1.5f, 2f, 3f, 4f, 6f, 8f];

    private static readonly Item.ItemType[] BuyOrder = [Item.ItemType.Shelf, Item.ItemType.Staff, Item.ItemType.Cashier];
    private static readonly string[] BuyButtons = [UiNames.BtnBuyShelf, UiNames.BtnBuyStaff, UiNames.BtnBuyCashier];

    private enum Step
    {
        Press,
        Move,
        Release,
        Wait,
    }

    private readonly HeadlessHost _host;
    private readonly bool _decides;
    private readonly Action _onResults;
    private readonly Queue<(Step Step, Vector2 At)> _gesture = new();
    private readonly List<(Item Item, Slot Slot)> _floor = new();
    private readonly List<(Item Dragged, Item Standing)> _failedMerges = new();
    private readonly bool[] _soldOut = new bool[3];
    // The buttons it presses or looks at, found by name once a scene: the first object of each name.
    private static readonly HashSet<string> ButtonNames = new(StringComparer.Ordinal)
    {
        UiNames.BtnOpen, UiNames.BtnPricesClose, UiNames.BtnClosing, UiNames.BtnDelivery, UiNames.BtnNewDay,
        UiNames.BtnMoveDone, UiNames.BtnBuyShelf, UiNames.BtnBuyStaff, UiNames.BtnBuyCashier,
    };

    private readonly Dictionary<string, GameObject> _named = new(StringComparer.Ordinal);
    private readonly List<Rect> _interface = new();

    private int _sceneLoad = -1;
    private Game.State _seenState;
    private int _stateFrames;
    private int _buyCursor;
    private int _lastDeliveryFrame = int.MinValue / 2;
    private int _lastWakeFrame = int.MinValue / 2;
    private int _constructionFrames;
    private (Item Dragged, Item Standing)? _mergeInHand;
    private (Item.ItemType Type, int Before)? _buyInHand;
    private bool _resultsTaken;
    private bool _endingDay;
    private bool _interfaceRead;

    public Autoplayer(HeadlessHost host, bool decides, Action onResults)
    {
        _host = host;
        _decides = decides;
        _onResults = onResults;
    }

    /// <summary>Days ended with the next-day button.</summary>
    public int DaysEnded { get; private set; }

    /// <summary>Gives this frame's input; call it once before every frame.</summary>
    public void BeforeFrame()
    {
        var game = Game.Instance;
        if (SceneManager.activeSceneName != GameScenes.Main || game == null) return;
        if (_sceneLoad != SceneManager.loadCount) NewScene();
        if (game.state != _seenState)
        {
            _seenState = game.state;
            _stateFrames = 0;
        }
        else
        {
            _stateFrames++;
        }
        if (_gesture.Count > 0)
        {
            Perform(_gesture.Dequeue());
            if (_endingDay && _gesture.Count == 0)
            {
                _endingDay = false;
                DaysEnded++;
            }
            return;
        }
        _interfaceRead = false;
        switch (game.state)
        {
            case Game.State.Construction:
                Construction();
                break;
            case Game.State.Start:
                Click(UiNames.BtnOpen);
                break;
            case Game.State.Category:
                Click(UiNames.BtnPricesClose);
                break;
            case Game.State.Play:
                Play(game);
                break;
            case Game.State.Win:
                Results();
                break;
        }
    }

    private void NewScene()
    {
        _sceneLoad = SceneManager.loadCount;
        _named.Clear();
        foreach (var go in _host.Engine.Objects)
            if (ButtonNames.Contains(go.name)) _named.TryAdd(go.name, go);
        _seenState = Game.State.Null;
        _stateFrames = 0;
        _failedMerges.Clear();
        Array.Clear(_soldOut);
        _mergeInHand = null;
        _buyInHand = null;
        _resultsTaken = false;
        _endingDay = false;
        _constructionFrames = 0;
    }

    private void Perform((Step Step, Vector2 At) step)
    {
        switch (step.Step)
        {
            case Step.Press: _host.Press(step.At); break;
            case Step.Move: _host.Move(step.At); break;
            case Step.Release: _host.Release(step.At); break;
        }
    }

    private void Wait(int frames)
    {
        for (int i = 0; i < frames; i++) _gesture.Enqueue((Step.Wait, default));
    }

    /// <summary>Clicks the named button when it shows; false when it is hidden or cannot be pressed.</summary>
    private bool Click(string name)
    {
        if (!_named.TryGetValue(name, out var go) || !go.activeInHierarchy) return false;
        var button = go.GetComponent<UiButton>();
        var rect = go.GetComponent<UiRect>();
        if (button == null || rect == null || !button.interactable) return false;
        var at = rect.GetScreenRect().center;
        _gesture.Enqueue((Step.Press, at));
        _gesture.Enqueue((Step.Release, at));
        return true;
    }

    private void Play(Game game)
    {
        if (game.closingTime != null && game.closingTime.activeInHierarchy)
        {
            Click(UiNames.BtnClosing);
            return;
        }
        if (!_decides) return;
        bool handShows = game.handTutor != null && game.handTutor.gameObject.activeInHierarchy;
        if (_host.FrameCount - _lastWakeFrame >= (handShows ? WakeGapFrames : WorkTapGapFrames)
            && TapSleepingStaff(wakeOnly: handShows))
        {
            _lastWakeFrame = _host.FrameCount;
            return;
        }
        if (_host.FrameCount - _lastDeliveryFrame >= DeliveryGapFrames && StorageBoxes() < LowStorageBoxes && Click(UiNames.BtnDelivery))
            _lastDeliveryFrame = _host.FrameCount;
    }

    private void Results()
    {
        if (_stateFrames < ResultsFrames || !_named.TryGetValue(UiNames.BtnNewDay, out var next) || !next.activeInHierarchy) return;
        if (!_resultsTaken)
        {
            _resultsTaken = true;
            _onResults();
        }
        _endingDay = Click(UiNames.BtnNewDay);
    }

    private void Construction()
    {
        // Once a day: later entries come back from a drag, with the camera already still.
        if (_constructionFrames++ < ConstructionSettleFrames) return;
        ReadFloor();
        if (_mergeInHand is { } merge)
        {
            if (!merge.Dragged.IsDestroyed) _failedMerges.Add(merge);
            _mergeInHand = null;
        }
        if (_buyInHand is { } buy)
        {
            if (Count(buy.Type) <= buy.Before) _soldOut[Array.IndexOf(BuyOrder, buy.Type)] = true;
            _buyInHand = null;
        }
        if (_decides && TryMerge()) return;
        // While the merge tutorial waits for its first press the panel stays hidden; any item lifted
        // and put back where it stood lets it show.
        if (!Visible(UiNames.BtnMoveDone))
        {
            if (_decides) LiftAndPutBack();
            return;
        }
        if (_decides && TryBuy()) return;
        Click(UiNames.BtnMoveDone);
    }

    private bool Visible(string name) => _named.TryGetValue(name, out var go) && go.activeInHierarchy;

    private void ReadFloor()
    {
        _floor.Clear();
        if (Slot.Slots == null) return;
        for (int r = 0; r < Slot.SlotRows; r++)
            for (int c = 0; c < Slot.SlotCols; c++)
                if (Slot.Slots[r, c] is { Item: { } item } slot) _floor.Add((item, slot));
    }

    private int Count(Item.ItemType type)
    {
        int n = 0;
        foreach (var (item, _) in _floor)
            if (item.Type == type) n++;
        return n;
    }

    /// <summary>Drags one of two equal items onto the other where the drop is allowed and both can be reached on screen.</summary>
    private bool TryMerge()
    {
        foreach (var (dragged, from) in _floor)
        {
            foreach (var (standing, onto) in _floor)
            {
                if (ReferenceEquals(dragged, standing) || standing.Type != dragged.Type || standing.ItemLevel != dragged.ItemLevel) continue;
                if (dragged.Type != Item.ItemType.Shelf && dragged.ItemLevel >= Item.MaxLevel) continue;
                if (_failedMerges.Contains((dragged, standing)) || !DropAllowed(dragged, from, onto)) continue;
                if (PressPoint(dragged) is not { } press || CellPoint(onto) is not { } drop) continue;
                Drag(press, drop);
                _mergeInHand = (dragged, standing);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The game's drop rules as a player learns them: never on the front corner by the right wall,
    /// and a shelf or counter never beside a shelf, a counter or an empty door cell.
    /// </summary>
    private static bool DropAllowed(Item dragged, Slot from, Slot onto)
    {
        if (onto.rowIndex == Slot.SlotRows - 1 && onto.colIndex == Slot.SlotCols - 1) return false;
        if (dragged.Type == Item.ItemType.Staff) return true;
        return !Blocks(from, onto.rowIndex, onto.colIndex - 1) && !Blocks(from, onto.rowIndex, onto.colIndex + 1);
    }

    private static bool Blocks(Slot lifted, int row, int col)
    {
        if (Slot.Slots == null || col < 0 || col >= Slot.SlotCols) return false;
        var slot = Slot.Slots[row, col];
        if (slot == null || ReferenceEquals(slot, lifted)) return false;
        if (slot.Item == null) return !slot.Available;
        return slot.Item.Type != Item.ItemType.Staff;
    }

    private void LiftAndPutBack()
    {
        foreach (var (item, slot) in _floor)
        {
            if (PressPoint(item) is not { } press || CellPoint(slot) is not { } drop) continue;
            Drag(press, drop);
            return;
        }
    }

    private void Drag(Vector2 press, Vector2 drop)
    {
        _gesture.Enqueue((Step.Press, press));
        _gesture.Enqueue((Step.Move, drop));
        _gesture.Enqueue((Step.Move, drop));
        _gesture.Enqueue((Step.Release, drop));
        Wait(1);
    }

    /// <summary>
    /// Buys the kind whose turn it is when the coins cover it (its button can be pressed); otherwise
    /// saves up for it. A kind with no cell left for it gives its turn to the next for the day.
    /// </summary>
    private bool TryBuy()
    {
        for (int i = 0; i < BuyOrder.Length; i++)
        {
            int k = (_buyCursor + i) % BuyOrder.Length;
            if (_soldOut[k]) continue;
            if (!Click(BuyButtons[k])) return false;
            _buyCursor = (k + 1) % BuyOrder.Length;
            _buyInHand = (BuyOrder[k], Count(BuyOrder[k]));
            Wait(AfterBuyFrames);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Taps a resting staff member: any while the wake hand asks for it, otherwise one that has work
    /// waiting — its own counter's line for one bound to a counter, else a line at a counter nobody
    /// serves or a shelf to fill while storage holds boxes.
    /// </summary>
    private bool TapSleepingStaff(bool wakeOnly)
    {
        if (Item.ItemList == null) return false;
        bool? roamingWork = null;
        foreach (var item in Item.ItemList)
        {
            var man = item.staffMan;
            if (man == null || !man.FnIsSleep()) continue;
            if (!wakeOnly && !(man.IsOwnFrontCashier ? man.TargetItem is { customerIsWaitingList.Count: > 0 } : roamingWork ??= RoamingWorkWaits())) continue;
            var at = _host.WorldToScreen(man.transform.position + new Vector3(0f, 0.8f, 0f));
            if (!Reachable(at, PersonLayerMask, man.GetComponent<Collider>())) continue;
            _gesture.Enqueue((Step.Press, at));
            _gesture.Enqueue((Step.Release, at));
            return true;
        }
        return false;
    }

    /// <summary>A counter nobody serves has a line, or a shelf needs goods while storage holds boxes.</summary>
    private static bool RoamingWorkWaits() =>
        Item.FnGetWaitingCashier() != null || (Item.FnStaffGetEmptyShelf() != null && StorageBoxes() > 0);

    internal static int StorageBoxes()
    {
        int boxes = 0;
        foreach (var stack in StorageStack.StorageStacks)
            if (stack != null) boxes += stack.count;
        return boxes;
    }

    /// <summary>A screen point where a press lands on the item itself: on screen, clear of the interface, not hidden behind another item.</summary>
    private Vector2? PressPoint(Item item)
    {
        var collider = item.GetComponent<Collider>();
        var foot = item.Centre;
        foreach (float height in PressHeights)
        {
            var at = _host.WorldToScreen(foot + new Vector3(0f, height, 0f));
            if (Reachable(at, ItemLayerMask, collider)) return at;
        }
        return null;
    }

    private Vector2? CellPoint(Slot slot)
    {
        var at = _host.WorldToScreen(slot.transform.position + Item.CellCentreOffset);
        return Reachable(at) ? at : null;
    }

    private static bool Hits(Vector2 at, int layerMask, Collider? target)
    {
        var camera = Camera.main;
        return camera != null && target != null
            && Physics.Raycast(camera.ScreenPointToRay(at), out var hit, RayDistance, layerMask)
            && ReferenceEquals(hit.collider, target);
    }

    /// <summary>
    /// A press at <paramref name="at"/> lands on <paramref name="target"/>: it is the first thing the
    /// ray meets and the interface does not take the press. The ray goes first: most misses are
    /// people hidden behind something, and reading the interface costs a walk over all of it.
    /// </summary>
    private bool Reachable(Vector2 at, int layerMask, Collider? target) =>
        OnScreen(at) && Hits(at, layerMask, target) && ClearOfInterface(at);

    /// <summary>On screen, and not where the interface would take the press.</summary>
    private bool Reachable(Vector2 at) => OnScreen(at) && ClearOfInterface(at);

    private bool OnScreen(Vector2 at)
    {
        var engine = _host.Engine;
        return !(at.X < 0f || at.Y < 0f || at.X >= engine.ScreenWidth || at.Y >= engine.ScreenHeight);
    }

    private bool ClearOfInterface(Vector2 at)
    {
        if (!_interfaceRead) ReadInterface();
        foreach (var rect in _interface)
            if (rect.Contains(at)) return false;
        return true;
    }

    /// <summary>Where the interface takes presses this frame: its buttons and the graphics that catch them.</summary>
    private void ReadInterface()
    {
        _interfaceRead = true;
        _interface.Clear();
        // By place, not foreach: the list's enumerator, boxed behind its interface, would be made on every read.
        var drawList = _host.Engine.Ui.CollectDrawList();
        for (int i = 0; i < drawList.Count; i++)
        {
            var drawn = drawList[i];
            if (drawn.Graphic.raycastTarget || drawn.Graphic.GetComponent<UiButton>() != null) _interface.Add(drawn.ScreenRect);
        }
    }
}
