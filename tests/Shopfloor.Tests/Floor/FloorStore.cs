using System.Numerics;
using System.Text;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.Floor;

using Game = Shopfloor.Game;

/// <summary>
/// A program run whose store scene holds the camera rig, the game, the saved data and the floor,
/// started through the real start-up scene and stepped until the first state change.
/// </summary>
internal sealed class FloorStore : IDisposable
{
    private FloorStore(HeadlessHost host, InMemoryKeyValueStore store, RecordingHaptics haptics)
    {
        Host = host;
        Store = store;
        Haptics = haptics;
    }

    public HeadlessHost Host { get; }
    public InMemoryKeyValueStore Store { get; }
    public RecordingHaptics Haptics { get; }

    /// <summary>
    /// Opens the store on <paramref name="day"/> (day 1 opens in play, later days in construction).
    /// A null <paramref name="layout"/> leaves the saved layout as the store has it.
    /// </summary>
    public static FloorStore Open(string? layout = null, int day = 2, bool mergeHint = false, InMemoryKeyValueStore? store = null)
    {
        var haptics = new RecordingHaptics();
        var save = new SaveRecord { Layout = layout, Day = day, MergeHintDone = mergeHint ? null : true };
        var host = GameHost.Boot(save, store: store, haptics: haptics, scene: GameScenes.Main, build: BuildScene);
        var floor = new FloorStore(host, host.Store(), haptics);
        Assert.True(host.StepUntil(() => SceneManager.activeSceneName == GameScenes.Main && Game.Instance!.state != Game.State.Null, 600),
            "the store never made its first state change");
        return floor;
    }

    /// <summary>A layout text with the given items and every other cell empty.</summary>
    public static string Layout(params (int Row, int Col, Item.ItemType Type, int Level)[] items)
    {
        var pairs = Enumerable.Repeat("0,0,", 400).ToArray();
        foreach (var (row, col, type, level) in items) pairs[row * 20 + col] = $"{(int)type},{level},";
        return string.Concat(pairs);
    }

    /// <summary>The default layout with pair <paramref name="index"/> replaced by <paramref name="pair"/> (written without its final comma).</summary>
    public static string DefaultWithPair(int index, string pair)
    {
        var pairs = GameData.FnInitDefaultItemSlotLayoutString().Split(',');
        var text = new StringBuilder();
        for (int k = 0; k < 400; k++) text.Append(k == index ? pair : pairs[2 * k] + "," + pairs[2 * k + 1]).Append(',');
        return text.ToString();
    }

    public static Vector3 CellCentre(int row, int col) => new(col - 10f + 0.5f, 0f, row - 10f + 0.5f);

    public static Item? ItemAt(int row, int col) => Slot.Slots![row, col]!.Item;

    public static Slot Cell(int row, int col) => Slot.Slots![row, col]!;

    /// <summary>Every item on the floor as (row, column, type, level), in scan order.</summary>
    public static List<(int, int, Item.ItemType, int)> Floor()
    {
        var found = new List<(int, int, Item.ItemType, int)>();
        for (int r = 0; r < 20; r++)
            for (int c = 0; c < 20; c++)
                if (ItemAt(r, c) is { } item) found.Add((r, c, item.Type, item.ItemLevel));
        return found;
    }

    /// <summary>The cells whose cannot-place sign shows, in scan order.</summary>
    public static List<(int, int)> SignsLit()
    {
        var lit = new List<(int, int)>();
        for (int r = 0; r < 20; r++)
            for (int c = 0; c < 20; c++)
                if (Cell(r, c).FnCannotPlace()) lit.Add((r, c));
        return lit;
    }

    public string SavedLayout => Store.GetString(GameData.ItemSlotLayoutKey);

    /// <summary>The saved pair of a cell as "type,level".</summary>
    public string SavedPair(int row, int col)
    {
        var pieces = SavedLayout.Split(',');
        int k = row * 20 + col;
        return pieces[2 * k] + "," + pieces[2 * k + 1];
    }

    /// <summary>Presses on the middle of an item and holds for one frame.</summary>
    public void Lift(Item item)
    {
        Host.PressAtWorld(item.transform.position + new Vector3(0.5f, 0.5f, 0.5f));
        Host.Step();
    }

    /// <summary>Moves the held pointer over a cell for one frame.</summary>
    public void MoveTo(int row, int col)
    {
        Host.Move(Host.WorldToScreen(CellCentre(row, col)));
        Host.Step();
    }

    /// <summary>Lets go where the pointer is, for one frame.</summary>
    public void Drop()
    {
        Host.Release();
        Host.Step();
    }

    public void Drag(Item item, int row, int col)
    {
        Lift(item);
        MoveTo(row, col);
        Drop();
    }

    public void Dispose() => Host.Dispose();

    // The store scene reduced to what the floor needs; the rig looks at the floor as the game's does.
    private static void BuildScene()
    {
        MainScene.BuildCameraRig();

        var game = new GameObject("Game").AddComponent<Game>();
        game.itemPrefab = TestItemTemplate.Create();
        game.itemCon = new GameObject("Items").transform;
        new GameObject("GameData").AddComponent<GameData>();
        FloorGrid.Build();
        DropPreview.Build();
        MergePop.Build();
    }
}
