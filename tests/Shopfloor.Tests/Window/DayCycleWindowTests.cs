/*
 * Plays the real game in a window through simulated mouse and keyboard input, from waking the
 * staff to the start of day 2, then starts it again to see that the progress was kept. A headless
 * run of the same scene first supplies the click positions. The test follows progress by polling
 * the save database while the game runs, not by reading the screen. It is skipped where a window
 * cannot be driven.
 */
using System.Diagnostics;
using System.Numerics;
using Microsoft.Data.Sqlite;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.UI;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.Window;

public class DayCycleWindowTests
{
    /// <summary>
    /// Used both for the headless measurement and for flipping click positions, so the real window
    /// must have this size or the clicks miss.
    /// </summary>
    private const int Width = 720, Height = 900;

    /// <summary>Where things are on a 720 × 900 window on the first day, found by running the same scene headless.</summary>
    private sealed record Layout(Vector2 Staff, Vector2 Closing, Vector2 NextDay);

    private static Layout Measure()
    {
        using var host = GameHost.Boot(width: Width, height: Height);
        Assert.True(host.StepUntil(() => Game.Instance?.state == Game.State.Play, 600));
        host.Step(60);
        // Single throws unless exactly one active staff member exists, so a changed opening scene
        // fails here rather than as a missed click.
        var staff = host.Engine.Objects.Select(o => o.GetComponent<Man>()).Single(m => m != null && m.manType == Man.ManType.Staff && m.gameObject.activeInHierarchy)!;
        var body = staff.gameObject.GetComponentInChildren<Platform.Physics.Collider>() ?? throw new InvalidOperationException("staff has no tap collider");
        // Aims at the middle of the collider, since that is what a tap has to hit.
        var at = Camera.main!.WorldToScreenPoint(body.bounds.center);
        Vector2 Centre(string name) => host.Engine.Objects.Single(o => o.name == name).GetComponent<UiRect>()!.GetScreenRect().center;
        return new Layout(new Vector2(at.X, at.Y), Centre(UiNames.BtnClosing), Centre(UiNames.BtnNewDay));
    }

    private static (int Day, int Coin, bool Woken) ReadSave(string folder)
    {
        // Read-only mode keeps the test from changing or creating the database, so the file must
        // already exist. With pooling off, no handle stays open to hold the file after the read.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "progress.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        int Read(string key)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT int_value FROM prefs WHERE key = $key";
            command.Parameters.AddWithValue("$key", key);
            // SQLite integers arrive as long. A key not yet written gives -1, which matches
            // neither day 2 nor the woken flag, so polling simply goes on.
            return command.ExecuteScalar() is long v ? (int)v : -1;
        }
        return (Read(GameData.DayKey), Read(GameData.CoinKey), Read(GameData.DisableHintKey) == 1);
    }

    /// <summary>
    /// Measured points count up from the bottom, window clicks down from the top: y = 100 becomes
    /// 800.
    /// </summary>
    private static void ClickAt(string window, Vector2 bottomLeft) => XDoTool.Click(window, (int)bottomLeft.X, Height - (int)bottomLeft.Y);

    [SkippableFact]
    public void A_player_wakes_the_staff_plays_a_day_at_four_times_speed_closes_and_starts_day_2_which_a_restart_keeps()
    {
        XDoTool.SkipUnlessDriveable();

        var layout = Measure();
        var dir = Directory.CreateTempSubdirectory("shopfloor-daycycle-");
        var save = Path.Combine(dir.FullName, "save");
        Process? game = null;
        try
        {
            game = ShopfloorProcess.Start(new[] { "--save-dir", save, "--seed", "4" });
            var window = XDoTool.WaitForWindow("Shopfloor", game);
            Thread.Sleep(2500);

            // Wake the sleeping staff member; the game remembers that the wake hint is done.
            var until = DateTime.UtcNow.AddSeconds(20);
            // Repeats the tap until the save shows its effect, as a single early click could be
            // lost; after 20 s the assertion below reports the failure.
            while (!ReadSave(save).Woken && DateTime.UtcNow < until)
            {
                ClickAt(window, layout.Staff);
                Thread.Sleep(700);
            }
            Assert.True(ReadSave(save).Woken, "tapping the staff member did not wake it");

            XDoTool.Key(window, "3");

            // At ×4 the day lasts about 41 s; keep pressing where the closing button and then the next-day button appear.
            until = DateTime.UtcNow.AddSeconds(150);
            // Both spots are pressed each round because the screen is not examined; the saved day
            // number ends the loop.
            while (ReadSave(save).Day != 2 && DateTime.UtcNow < until)
            {
                Thread.Sleep(1500);
                ClickAt(window, layout.Closing);
                Thread.Sleep(700);
                ClickAt(window, layout.NextDay);
            }
            var afterDay = ReadSave(save);
            Assert.Equal(2, afterDay.Day);
            Assert.True(afterDay.Coin > 0, "a whole staffed day earned nothing");
            Thread.Sleep(1000);
        }
        finally
        {
            // The game is killed, not asked to quit, so the second run can rely only on what was
            // saved during play.
            if (game != null && !game.HasExited) game.Kill(entireProcessTree: true);
            // Waits for the process to be gone before the save is read and used by another run.
            game?.WaitForExit(10_000);
            game?.Dispose();
        }

        try
        {
            var before = ReadSave(save);
            var png = Path.Combine(dir.FullName, "day2.png");
            // Runs on the same save folder with a limit of 120 frames and no input, so nothing
            // should move the progress on.
            var again = ShopfloorProcess.Run(new[] { "--frames", "120", "--screenshot", png, "--save-dir", save });
            Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}: {again.StandardError}");
            // Tuple equality compares day, coins and the woken flag together.
            Assert.Equal(before, ReadSave(save));
            Assert.True(new FileInfo(png).Length > 0);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
