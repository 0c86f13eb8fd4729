using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>
/// The game's state that outlives a scene reload but never a program run: the singletons, the
/// floor grid and its layout records, the item list, the vans and the storage stacks. It is a
/// service of the run (<see cref="Engine.Services"/>), so every new run starts with a fresh one
/// and nothing needs clearing; the classes' static names (<see cref="Game.Instance"/>,
/// <see cref="Slot.Slots"/>, …) read and write it.
/// </summary>
public sealed class RunState
{
    public Game? Game;
    public GameData? GameData;
    public UiDayTime? UiDayTime;
    public SpawnCustomer? SpawnCustomer;
    public SoundManager? SoundManager;
    public UiHintNoStorage? UiHintNoStorage;
    public EvtStateConstruction? EvtStateConstruction;
    public DropPreview? DropPreview;
    public MergePop? MergePop;

    public Slot?[,]? Slots;
    internal Slot.ItemSlotLayout[,]? ItemSlotLayouts;
    public List<Item>? ItemList;

    /// <summary>Who the random picks of items draw among, kept with the item list.</summary>
    internal readonly Item.Picks ItemPicks = new();
    public Van?[]? Vans;
    public readonly StorageStack?[] StorageStacks = new StorageStack?[StoreMap.StorageStackCount];

    /// <summary>Shows the History screen; set by the window after the game has begun.</summary>
    public Action? ShowHistory;

    /// <summary>The brief word on screen ("No room for a shelf"), while it shows.</summary>
    public GameObject? Toast;

    /// <summary>A message for the player about something that went wrong before the game started (a save that could not be read), or null.</summary>
    public string? StartupNotice;

    // What the last look found, and where: the game's names read the state many times a
    // frame, and a registry's look-up by type costs a good deal more than comparing two references.
    private static ServiceRegistry? _foundIn;
    private static int _foundAt;
    private static RunState? _found;

    /// <summary>The current run's state, made on first use.</summary>
    public static RunState Current
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            var services = Engine.Current.Services;
            if (ReferenceEquals(services, _foundIn) && services.Version == _foundAt) return _found!;
            return LookUp(services);
        }
    }

    // Apart from the quick path above, so that one stays small enough to inline.
    private static RunState LookUp(ServiceRegistry services)
    {
        var state = services.GetOrAdd(static () => new RunState());
        _foundIn = services;
        _foundAt = services.Version;
        _found = state;
        return state;
    }

    /// <summary>The current run's state, or null when no run is in progress.</summary>
    public static RunState? Find() => Engine.HasCurrent ? Current : null;
}
