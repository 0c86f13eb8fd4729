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
    public Van?[]? Vans;
    public readonly StorageStack?[] StorageStacks = new StorageStack?[StoreMap.StorageStackCount];

    /// <summary>Shows the History screen; set by the window after the game has begun.</summary>
    public Action? ShowHistory;

    /// <summary>The brief word on screen ("No room for a shelf"), while it shows.</summary>
    public GameObject? Toast;

    /// <summary>A message for the player about something that went wrong before the game started (a save that could not be read), or null.</summary>
    public string? StartupNotice;

    /// <summary>The current run's state, made on first use.</summary>
    public static RunState Current => Engine.Current.Services.GetOrAdd(static () => new RunState());

    /// <summary>The current run's state, or null when no run is in progress.</summary>
    public static RunState? Find() => Engine.HasCurrent ? Current : null;
}
