/*
 * Checks mouse input on a real game window against results worked out headless. Measure and
 * MeasureDrag boot the same save at the same size to find the screen points and the layout a drag
 * should give; the test then repeats those actions through XDoTool. The game runs in another
 * process, so outcomes are read from its SQLite save by polling. The steps share one running game
 * and build on each other: the drag comes first, while the layout still matches the headless one,
 * and each later coin check counts from the one before.
 */
using System.Diagnostics;
using System.Numerics;
using Microsoft.Data.Sqlite;
using Shopfloor.Platform.Storage;
using Shopfloor.Platform.UI;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.Window;

public class ShortClickWindowTests
{
    private const int Width = 720, Height = 900;
    private const int Clicks = 10;
    /// <summary>
    /// Pays for 13 shelves at 200. Eleven are bought, leaving 400, so a click that leaked through
    /// the pause could still buy a shelf and would show up in the coin count.
    /// </summary>
    private const int StartCoin = 2600;

    private static readonly SaveRecord Save = new() { Day = 2, Coin = StartCoin, MergeHintDone = true, HintDone = true };

    /// <summary>Where the shelf button is on a 720 × 900 window (a day after the first begins in construction), found headless.</summary>
    private static Vector2 Measure()
    {
        using var host = GameHost.Boot(Save, width: Width, height: Height);
        Assert.True(host.StepUntil(() => Game.Instance?.state == Game.State.Construction, 600), "day 2 did not begin in construction");
        host.Step(30);
        var shelf = host.Engine.Objects.Single(o => o.name == UiNames.BtnBuyShelf).GetComponent<UiRect>()!.GetScreenRect().center;
        // The floor has room for every shelf the clicks buy.
        for (int i = 0; i < Clicks; i++)
        {
            host.Click(shelf);
            host.Step(12);
        }
        // Proves that the point hits the button and that each click costs 200: 2600 - 10 * 200 =
        // 600. The real window is held to the same sum.
        Assert.Equal(StartCoin - Clicks * 200, host.Engine.Store.GetInt(GameData.CoinKey));
        return shelf;
    }

    /// <summary>A shelf, a free cell two or more cells away and the layout text after dragging one onto the other, found headless.</summary>
    private static (Vector2 From, Vector2 To, string Layout) MeasureDrag()
    {
        using var host = GameHost.Boot(Save, width: Width, height: Height);
        Assert.True(host.StepUntil(() => Game.Instance?.state == Game.State.Construction, 600), "day 2 did not begin in construction");
        host.Step(30);
        var cells = Slot.Slots!;
        var from = cells.Cast<Slot>().First(c => c.Item?.Type == Item.ItemType.Shelf);
        // Distance is rows plus columns, so a diagonal neighbour counts as 2 and qualifies. The
        // nearest free cell at that distance or more is taken.
        var to = cells.Cast<Slot>().Where(c => c.Available && Math.Abs(c.rowIndex - from.rowIndex) + Math.Abs(c.colIndex - from.colIndex) >= 2)
            .MinBy(c => Math.Abs(c.rowIndex - from.rowIndex) + Math.Abs(c.colIndex - from.colIndex))!;
        var fromAt = host.WorldToScreen(from.Item!.transform.position + new Vector3(0.5f, 0.5f, 0.5f));
        var toAt = host.WorldToScreen(to.transform.position + new Vector3(0.5f, 0f, 0.5f));
        host.Press(fromAt);
        host.Step(5);
        for (int i = 1; i <= 10; i++)
        {
            host.Move(Vector2.Lerp(fromAt, toAt, i / 10f));
            host.Step(2);
        }
        host.Step(10);
        host.Release();
        host.Step(30);
        // The layout is a useful reference only if the shelf really moved, so both ends of the
        // drag are checked before it is returned.
        Assert.NotNull(to.Item);
        Assert.Null(from.Item);
        return (fromAt, toAt, host.Engine.Store.GetString(GameData.ItemSlotLayoutKey));
    }

    private static object? ReadSaved(string folder, string key, string column)
    {
        // Read-only mode keeps the test from altering the game's save, and without pooling the
        // file is closed on dispose, so the folder can be deleted later.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, SqliteKeyValueStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // A column name cannot be a bound parameter, so it goes into the text and must be a fixed
        // name from the callers here; the key is bound.
        command.CommandText = $"SELECT {column} FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar();
    }

    /// <summary>
    /// SQLite integers arrive as long. A missing row or a NULL gives -1, which matches none of the
    /// amounts waited for.
    /// </summary>
    private static int ReadCoin(string folder) => ReadSaved(folder, GameData.CoinKey, "int_value") is long v ? (int)v : -1;

    private static string? ReadLayout(string folder) => ReadSaved(folder, GameData.ItemSlotLayoutKey, "text_value") as string;

    /// <summary>
    /// Polls for up to five seconds and returns quietly even if the amount never appears, so the
    /// caller must check the coin afterwards.
    /// </summary>
    private static void WaitForCoin(string folder, int coin)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (ReadCoin(folder) != coin && DateTime.UtcNow < until) Thread.Sleep(100);
    }

    [SkippableFact]
    public void Clicks_with_no_hold_each_buy_a_shelf_while_a_drag_a_held_click_and_a_pause_work_as_before()
    {
        XDoTool.SkipUnlessDriveable();

        var drag = MeasureDrag();
        var shelf = Measure();
        var dir = Directory.CreateTempSubdirectory("shopfloor-shortclick-");
        var folder = Path.Combine(dir.FullName, "save");
        // The block closes the store before the game opens the same folder.
        using (var opened = SqliteKeyValueStore.Open(folder))
        {
            var store = Save.WriteTo();
            foreach (var key in new[] { GameData.DayKey, GameData.CoinKey, GameData.DisableMergeHintKey, GameData.DisableHintKey })
                opened.Store.SetInt(key, store.GetInt(key));
        }

        Process? game = null;
        try
        {
            game = ShopfloorProcess.Start(new[] { "--save-dir", folder, "--seed", "4" });
            var window = XDoTool.WaitForWindow("Shopfloor", game);
            // A window can exist before the game is ready for input, and its state cannot be
            // queried from here as it can headless, so a fixed wait stands in.
            Thread.Sleep(3000);

            // A shelf dragged to a free cell lands there, as the same drag does headless.
            int Y(Vector2 at) => Height - (int)at.Y;
            // Headless points measure y from the bottom and xdotool from the top, so Y flips them:
            // 100 becomes 900 - 100 = 800.
            XDoTool.Run("mousemove", "--window", window, ((int)drag.From.X).ToString(), Y(drag.From).ToString());
            Thread.Sleep(150);
            XDoTool.Run("mousedown", "1");
            Thread.Sleep(150);
            // The same ten-step path as in MeasureDrag, with pauses so that the game sees the
            // pointer travel while the button is down.
            for (int i = 1; i <= 10; i++)
            {
                var at = Vector2.Lerp(drag.From, drag.To, i / 10f);
                XDoTool.Run("mousemove", "--window", window, ((int)at.X).ToString(), Y(at).ToString());
                Thread.Sleep(50);
            }
            Thread.Sleep(200);
            XDoTool.Run("mouseup", "1");
            var dragUntil = DateTime.UtcNow.AddSeconds(5);
            while (ReadLayout(folder) != drag.Layout && DateTime.UtcNow < dragUntil) Thread.Sleep(100);
            Assert.True(ReadLayout(folder) == drag.Layout, "the dragged shelf did not land where the same drag puts it headless");

            // Press and release go out back to back, so both reach the window within one frame.
            XDoTool.Run("mousemove", "--window", window, ((int)shelf.X).ToString(), (Height - (int)shelf.Y).ToString());
            Thread.Sleep(200);
            for (int i = 0; i < Clicks; i++)
            {
                XDoTool.Run("click", "1");
                Thread.Sleep(400);
            }

            int expected = StartCoin - Clicks * 200;
            WaitForCoin(folder, expected);
            // Turns coins back into shelves for the message: (2600 - 600) / 200 = 10. An
            // unreadable save gives 2601 / 200 = 13, which fails too.
            int bought = (StartCoin - ReadCoin(folder)) / 200;
            Assert.True(bought == Clicks, $"{Clicks} clicks with no hold bought {bought} shelves");

            // A click held as a hand does still buys exactly one.
            XDoTool.Click(window, (int)shelf.X, Height - (int)shelf.Y);
            WaitForCoin(folder, expected - 200);
            Assert.Equal(expected - 200, ReadCoin(folder));

            // A paused game takes no clicks, neither while paused nor all at once when it resumes.
            XDoTool.Key(window, "p");
            Thread.Sleep(300);
            for (int i = 0; i < 3; i++)
            {
                // The pointer still rests on the shelf button from the held click, so these clicks
                // would buy if the pause let them through.
                XDoTool.Run("click", "1");
                Thread.Sleep(300);
            }
            XDoTool.Key(window, "p");
            // Gives clicks held back during the pause time to act and be saved; reading at once
            // could miss a late purchase.
            Thread.Sleep(1000);
            Assert.Equal(expected - 200, ReadCoin(folder));
        }
        finally
        {
            // The game must be gone before its save folder is deleted, and it may be null if an
            // earlier step threw.
            if (game != null && !game.HasExited) game.Kill(entireProcessTree: true);
            game?.WaitForExit(10_000);
            game?.Dispose();
            dir.Delete(recursive: true);
        }
    }
}
