/*
 * Checks that the day history in the save agrees with the days the program prints and with the day
 * the save has reached, even after a sudden kill. The game runs as a child process; once it has
 * ended, ReadSave opens the same folder and returns the current day with the stored records. The
 * rule throughout is that a save at day N holds records 1 to N - 1.
 */
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Window;

namespace Shopfloor.Tests.Desktop;

public class DayHistoryTests
{
    /// <summary>
    /// Also works on a folder without a save, where the day falls back to DayDefault. The store is
    /// closed on return, so the next game process does not find it open.
    /// </summary>
    private static (int Day, IReadOnlyList<(int Entry, string Record)> Records) ReadSave(string folder)
    {
        using var save = SqliteKeyValueStore.Open(folder);
        Assert.Null(save.Problem);
        return (save.Store.GetInt(GameData.DayKey, GameData.DayDefault), ((IHistoryStore)save.Store).Records());
    }

    [Fact]
    public void Headless_days_leave_in_the_history_exactly_the_lines_they_print()
    {
        var dir = Directory.CreateTempSubdirectory("shopfloor-history-");
        try
        {
            var run = ShopfloorProcess.Run(["--headless", "--days", "3", "--autoplay", "--json", "--seed", "1", "--save-dir", dir.FullName], timeoutSeconds: 300);
            Assert.True(run.ExitCode == 0, run.StandardError);
            var (day, records) = ReadSave(dir.FullName);
            Assert.Equal(4, day);
            Assert.Equal([1, 2, 3], records.Select(r => r.Entry));
            Assert.Equal(run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries), records.Select(r => r.Record));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Kills the game (SIGKILL) as soon as it has printed a day's results, that is while the results
    /// show and before or just after the next day is started, and at other moments; every time the
    /// save holds one record for each day it counts as finished, no more and no fewer.
    /// </summary>
    [Fact]
    public void A_kill_at_the_results_never_loses_or_doubles_a_day()
    {
        var dir = Directory.CreateTempSubdirectory("shopfloor-history-kill-");
        try
        {
            int[] delaysMs = [0, 0, 1, 2, 5, 10, 20, 40];
            // The folder is kept from round to round, so each game continues from whatever the
            // previous kill left behind.
            foreach (int delay in delaysMs)
            {
                var before = ReadSave(dir.FullName);
                // Released once for each line printed; the single Wait below returns on the first
                // day's results.
                using var printed = new SemaphoreSlim(0);
                using (var game = ShopfloorProcess.Start(["--headless", "--days", "50", "--autoplay", "--json", "--seed", "9", "--save-dir", dir.FullName], _ => printed.Release()))
                {
                    Assert.True(printed.Wait(TimeSpan.FromSeconds(60)), "no day's results within a minute");
                    if (delay > 0) Thread.Sleep(delay);
                    game.Kill();
                    Assert.True(game.WaitForExit(10_000));
                }
                var (day, records) = ReadSave(dir.FullName);
                Assert.True(day >= before.Day, $"the day went back from {before.Day} to {day}");
                // At day 4 the entries must be 1, 2, 3. A lost day leaves a gap and a doubled one
                // repeats a number, and both break the equality. At day 1 the range is empty.
                Assert.Equal(Enumerable.Range(1, day - 1), records.Select(r => r.Entry));
                Assert.All(records, r => Assert.Equal(r.Entry, DayRecord.FromJson(r.Record)!.Day));
            }
            Assert.True(ReadSave(dir.FullName).Day > 2, "the kills never let a day finish");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
