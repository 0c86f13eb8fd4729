using System.Diagnostics;
using System.Numerics;
using Microsoft.Data.Sqlite;
using Shopfloor.Desktop;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Storage;
using Shopfloor.Platform.UI;

namespace Shopfloor.Tests.Window;

/// <summary>
/// A player in a real window plays two days, is killed (SIGKILL) while the second day's results show,
/// plays that day again, looks at the history, mutes the sound in Settings, quits from the menu and
/// finds the setting again in a new run. Set SHOPFLOOR_E2E_SHOTS to a folder to keep the screenshots.
/// </summary>
public class HistoryWindowTests
{
    private const int Width = 720, Height = 900;
    private static readonly (byte R, byte G, byte B) Green = (0x3F, 0xA3, 0x4D);

    private sealed record Layout(Vector2 Done, Vector2 Open, Vector2 Closing, Vector2 NextDay, Vector2 History);

    /// <summary>Where the buttons are on a 720 × 900 window, found by running the same scene headless (top-left origin).</summary>
    private static Layout Measure()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(GameData.DayKey, 2);
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height, Store = store });
        GameRun.Begin(host.Engine);
        Assert.True(host.StepUntil(() => Game.Instance?.state == Game.State.Construction, 600));
        Vector2 At(string name)
        {
            var c = host.Engine.Objects.Single(o => o.name == name).GetComponent<UiRect>()!.GetScreenRect().center;
            return new Vector2(c.X, Height - c.Y);
        }
        return new Layout(At("BtnMoveDone"), At("BtnOpen"), At("BtnClosing"), At("BtnNewDay"), At("BtnHistory"));
    }

    private static (int Day, int[] Entries, int Muted) ReadSave(string folder)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "progress.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        int Int(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return command.ExecuteScalar() is long v ? (int)v : -1;
        }
        var entries = new List<int>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT entry FROM history ORDER BY entry";
            using var reader = command.ExecuteReader();
            while (reader.Read()) entries.Add(reader.GetInt32(0));
        }
        return (Int("SELECT int_value FROM prefs WHERE key = 'DayKey'"), entries.ToArray(),
            Int($"SELECT int_value FROM prefs WHERE key = '{WindowSettings.MutedKey}'"));
    }

    private static string Days(string save)
    {
        var (day, entries, _) = ReadSave(save);
        return $"day {day}, history {string.Join(",", entries)}";
    }

    private static void Click(string window, Vector2 at) => XDoTool.Click(window, (int)at.X, (int)at.Y);

    private static PngImage Shot(string window, string folder, string name)
    {
        var path = Path.Combine(folder, name + ".png");
        XDoTool.Run("windowfocus", window);
        using (var import = Process.Start("import", ["-window", window, "-depth", "8", "PNG24:" + path])!) import.WaitForExit(20_000);
        var keep = Environment.GetEnvironmentVariable("SHOPFLOOR_E2E_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        return PngImage.Load(path);
    }

    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int by = 30) =>
        Math.Abs(a.R - b.R) <= by && Math.Abs(a.G - b.G) <= by && Math.Abs(a.B - b.B) <= by;

    /// <summary>Presses the closing button until the results show (the next-day button is on screen).</summary>
    private static void PlayToResults(string window, Layout layout, string folder)
    {
        var until = DateTime.UtcNow.AddSeconds(150);
        while (DateTime.UtcNow < until)
        {
            Thread.Sleep(1500);
            Click(window, layout.Closing);
            Thread.Sleep(700);
            var shot = Shot(window, folder, "probe");
            if (Near(shot.Pixel((int)layout.NextDay.X, (int)layout.NextDay.Y), Green)) return;
        }
        Assert.Fail("the results never showed");
    }

    private static void OpenStore(string window, Layout layout)
    {
        Thread.Sleep(2500);
        Click(window, layout.Done);
        Thread.Sleep(800);
        Click(window, layout.Open);
    }

    /// <summary>Waits for the game to log <paramref name="text"/>: a loaded machine may take a while to draw the frame that logs it.</summary>
    private static void AssertLogged(List<string> log, string text)
    {
        bool Logged()
        {
            lock (log) return log.Exists(l => l.Contains(text, StringComparison.Ordinal));
        }
        for (var until = DateTime.UtcNow.AddSeconds(15); DateTime.UtcNow < until && !Logged();) Thread.Sleep(100);
        Assert.True(Logged(), $"the game never logged \"{text}\"");
    }

    private static Process Start(string save, List<string> log) =>
        ShopfloorProcess.Start(["--save-dir", save, "--seed", "4", "--verbose"], error: line =>
        {
            lock (log) log.Add(line);
        });

    [SkippableFact]
    public void Two_days_show_in_the_history_a_kill_at_the_results_loses_nothing_and_a_setting_outlives_a_restart()
    {
        Skip.IfNot(ShopfloorProcess.HasDisplay(), "no display (set DISPLAY or run under Xvfb)");
        Skip.IfNot(XDoTool.Available() && File.Exists("/usr/bin/import"), "xdotool or ImageMagick's import is not installed");

        var layout = Measure();
        var dir = Directory.CreateTempSubdirectory("shopfloor-history-window-");
        var save = Path.Combine(dir.FullName, "save");
        using (var seed = SqliteKeyValueStore.Open(save))
        {
            // The tutorials are done, so the days run on the buttons alone.
            seed.Store.SetInt(GameData.DisableHintKey, 1);
            seed.Store.SetInt(GameData.DisableMergeHintKey, 1);
            seed.Store.SetInt(WindowSettings.SpeedKey, 4);
        }
        var log = new List<string>();
        Process? game = null;
        try
        {
            // Day 1 opens by itself; day 2 is played to its results and the game is killed there.
            game = Start(save, log);
            var window = XDoTool.WaitForWindow("Shopfloor", game);
            if (File.Exists("/usr/bin/xprop"))
            {
                // The window carries the game's icon and application id (given just after it is mapped).
                string props = "";
                for (var until = DateTime.UtcNow.AddSeconds(10); DateTime.UtcNow < until && !props.Contains("\"shopfloor\""); Thread.Sleep(250))
                {
                    using var xprop = Process.Start(new ProcessStartInfo("xprop", ["-id", window, "WM_CLASS", "_NET_WM_ICON"]) { RedirectStandardOutput = true })!;
                    props = xprop.StandardOutput.ReadToEnd();
                    xprop.WaitForExit(10_000);
                }
                Assert.Contains("WM_CLASS(STRING) = \"shopfloor\", \"shopfloor\"", props);
                Assert.Contains("Icon (128 x 128)", props);
            }
            PlayToResults(window, layout, dir.FullName);
            Click(window, layout.NextDay);
            Thread.Sleep(1500);
            Assert.Equal("day 2, history 1", Days(save));
            OpenStore(window, layout);
            PlayToResults(window, layout, dir.FullName);
            game.Kill();
            Assert.True(game.WaitForExit(10_000));
            game.Dispose();
            Assert.Equal("day 2, history 1", Days(save));

            // Day 2 again, to its results: they say why customers left sad; then the next day and the history.
            game = Start(save, log);
            window = XDoTool.WaitForWindow("Shopfloor", game);
            OpenStore(window, layout);
            PlayToResults(window, layout, dir.FullName);
            Shot(window, dir.FullName, "results");
            Click(window, layout.History);
            AssertLogged(log, "history shows days 1 of 1");
            XDoTool.Key(window, "Escape");
            Thread.Sleep(500);
            Click(window, layout.NextDay);
            Thread.Sleep(1500);
            Assert.Equal("day 3, history 1,2", Days(save));
            XDoTool.Key(window, "h");
            Thread.Sleep(800);
            XDoTool.Run("mousemove", "--window", window, "540", "200");
            Thread.Sleep(500);
            Shot(window, dir.FullName, "history");
            AssertLogged(log, "history shows days 1,2 of 2");
            XDoTool.Key(window, "h");

            // Esc, Settings, Mute on; Quit from the menu ends the run as closing the window does.
            XDoTool.Key(window, "Escape");
            Thread.Sleep(500);
            Shot(window, dir.FullName, "menu");
            Click(window, new Vector2(360, 430));
            Thread.Sleep(500);
            Click(window, new Vector2(545, 409));
            Thread.Sleep(500);
            Assert.True(Near(Shot(window, dir.FullName, "settings").Pixel(485, 392), Green), "mute did not show as on");
            XDoTool.Key(window, "Escape");
            Thread.Sleep(400);
            Click(window, new Vector2(360, 601));
            Assert.True(game.WaitForExit(20_000), "Quit did not end the game");
            Assert.Equal(0, game.ExitCode);
            game.Dispose();
            Assert.Equal(1, ReadSave(save).Muted);

            // A new run finds the sound muted, in Settings as in the status bar.
            game = Start(save, log);
            window = XDoTool.WaitForWindow("Shopfloor", game);
            Thread.Sleep(2500);
            XDoTool.Key(window, "Escape");
            Thread.Sleep(500);
            Click(window, new Vector2(360, 430));
            Thread.Sleep(500);
            Assert.True(Near(Shot(window, dir.FullName, "settings-again").Pixel(485, 392), Green), "mute was not remembered");
            Assert.Equal("day 3, history 1,2", Days(save));
        }
        finally
        {
            if (game != null && !game.HasExited) game.Kill(entireProcessTree: true);
            game?.WaitForExit(10_000);
            game?.Dispose();
            dir.Delete(recursive: true);
        }
    }
}
