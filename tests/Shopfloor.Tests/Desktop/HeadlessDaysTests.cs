/*
 * Runs whole days headless and compares the printed JSON lines with each other and with the save
 * they leave. Most tests go through Days, which starts a child process and fails on a non-zero
 * exit, and Lines, which parses its output. One test calls HeadlessDays.Run in this process
 * instead, because its output writer has to reach the running game's store. Tests that look into a
 * save use a temporary folder and open the store only while no child process is using it.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Shopfloor.Desktop;
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Window;

namespace Shopfloor.Tests.Desktop;

public class HeadlessDaysTests
{
    private static ShopfloorProcess.Result Days(params string[] args)
    {
        var result = ShopfloorProcess.Run(new[] { "--headless" }.Concat(args), timeoutSeconds: 300);
        Assert.True(result.ExitCode == 0, result.StandardError);
        return result;
    }

    /// <summary>
    /// The elements stay readable after the return because their documents are not disposed.
    /// </summary>
    private static List<JsonElement> Lines(ShopfloorProcess.Result result) =>
        result.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void One_seed_and_save_give_the_same_days_byte_for_byte_and_another_seed_other_customers()
    {
        var first = Days("--days", "2", "--autoplay", "--json", "--seed", "1");
        // No save folder is given, yet the second run must start at day 1 like the first. A save
        // carried over between runs would break the equality.
        var again = Days("--days", "2", "--autoplay", "--json", "--seed", "1");
        var other = Days("--days", "2", "--autoplay", "--json", "--seed", "2");

        Assert.Equal(first.StandardOutput, again.StandardOutput);
        Assert.NotEqual(first.StandardOutput, other.StandardOutput);
        var days = Lines(first);
        Assert.Equal(new[] { 1, 2 }, days.Select(d => d.GetProperty("day").GetInt32()));
        Assert.All(days, d => Assert.True(d.GetProperty("customers").GetInt32() > 0));
    }

    [Fact]
    public void After_the_days_the_save_holds_the_next_day_and_the_coins_of_the_last_results()
    {
        var dir = Directory.CreateTempSubdirectory("shopfloor-days-test-");
        try
        {
            var days = Lines(Days("--days", "2", "--autoplay", "--json", "--seed", "5", "--save-dir", dir.FullName));
            using var save = SqliteKeyValueStore.Open(dir.FullName);
            Assert.Null(save.Problem);
            // Days 1 and 2 were played, so the save must already stand at day 3.
            Assert.Equal(3, save.Store.GetInt(GameData.DayKey));
            Assert.Equal(days[^1].GetProperty("coins").GetInt32(), save.Store.GetInt(GameData.CoinKey));
            // The first results already woke staff and finished the merge tutorial, as a player does.
            Assert.Equal(1, save.Store.GetInt(GameData.DisableHintKey));
            Assert.Equal(1, save.Store.GetInt(GameData.DisableMergeHintKey));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Output that reads, as each line is printed, the coins the save file holds through a connection
    /// of its own. After the first line it holds the save's writer for a while, far longer than a day
    /// takes here, so the next day's sets are still waiting unless the line waited for them.
    /// </summary>
    private sealed class CoinsOnDiskAtEachLine(string saveFile) : StringWriter
    {
        public List<string> OnDisk { get; } = [];

        public override void WriteLine(string? value)
        {
            base.WriteLine(value);
            // With pooling off, disposing really closes this connection, so it leaves no handle on
            // the save file between lines.
            using (var connection = new SqliteConnection($"Data Source={saveFile};Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT int_value FROM prefs WHERE key = 'CoinKey'";
                OnDisk.Add(Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "none");
            }
            // The writer is held back only after the first line; later lines just record what they
            // read.
            if (OnDisk.Count > 1) return;
            var gate = ((SqliteKeyValueStore)Platform.Core.Engine.Current.Store).WriterGate;
            gate.Reset();
            // Reopens the gate from the thread pool, so WriteLine returns at once and the next day
            // plays while writing is blocked. If nothing reopened it, a run that waits for its
            // save before printing would hang.
            _ = Task.Delay(TimeSpan.FromSeconds(3)).ContinueWith(_ => gate.Set(), TaskScheduler.Default);
        }
    }

    [Fact]
    public void A_days_line_is_printed_only_once_the_coins_it_reports_are_saved()
    {
        var dir = Directory.CreateTempSubdirectory("shopfloor-days-test-");
        try
        {
            var output = new CoinsOnDiskAtEachLine(Path.Combine(dir.FullName, SqliteKeyValueStore.FileName));
            int code = HeadlessDays.Run(new LaunchOptions { SaveDir = dir.FullName, Days = 2, Autoplay = true, Json = true, Seed = 5 }, output, TextWriter.Null);

            Assert.Equal(0, code);
            var printed = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("coins").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Pairs each line's coins with the value on disk at that moment. If the second line
            // did not wait for the writer, the disk would still show the first day's coins.
            Assert.Equal(printed, output.OnDisk);
        }
        finally
        {
            // Pooled connections can keep the database file open, and on Windows an open file
            // stops the folder from being deleted.
            SqliteConnection.ClearAllPools();
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Without_autoplay_a_day_runs_on_its_buttons_alone_and_nothing_is_bought()
    {
        var dir = Directory.CreateTempSubdirectory("shopfloor-days-test-");
        try
        {
            // The block closes the store before the child process opens the same folder. Both
            // hints are marked done, so the day starts without the tutorials.
            using (var save = SqliteKeyValueStore.Open(dir.FullName))
            {
                save.Store.SetInt(GameData.DayKey, 4);
                save.Store.SetInt(GameData.CoinKey, 5000);
                save.Store.SetInt(GameData.DisableHintKey, 1);
                save.Store.SetInt(GameData.DisableMergeHintKey, 1);
            }
            var day = Lines(Days("--days", "1", "--json", "--seed", "3", "--save-dir", dir.FullName)).Single();
            Assert.Equal(4, day.GetProperty("day").GetInt32());
            // Coins at the end minus the day's profit must give back the 5000 put into the save.
            Assert.Equal(5000, day.GetProperty("coins").GetInt32() - day.GetProperty("profit").GetInt32());
            Assert.True(day.GetProperty("happy").GetInt32() > 0);
            // A single entry shows that no shelf was added, although there were coins to spend.
            Assert.Equal(new[] { 2 }, day.GetProperty("shelves").EnumerateArray().Select(e => e.GetInt32()));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
