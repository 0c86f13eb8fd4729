/*
 * Checks that the history table and the prefs table of one save change together. Tests open the
 * save through Open, cast the store to IHistoryStore, and compare what it returns with what a
 * separate query finds in the file. SetIntWithRecord writes a key and a record as one unit, so
 * both land or neither does. Writes are queued, so a test must flush or dispose the store before
 * querying the file.
 */
using Microsoft.Data.Sqlite;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Tests.Storage;

public sealed class HistoryStoreTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Asserting a null Problem here stops a test from running on a replacement save without
    /// noticing.
    /// </summary>
    private StoreOpenResult Open()
    {
        var result = SqliteKeyValueStore.Open(_folder.Path);
        Assert.Null(result.Problem);
        return result;
    }

    [Fact]
    public void A_save_from_before_the_history_gains_the_table_and_keeps_its_prefs_untouched()
    {
        using (var connection = new SqliteConnection($"Data Source={_folder.SaveFile};Pooling=False"))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            create.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); " +
                                 "INSERT INTO prefs VALUES ('DayKey', 7, NULL), ('ItemSlotLayoutKey', NULL, '0,0,')";
            create.ExecuteNonQuery();
        }
        var before = _folder.Query("SELECT key, int_value, text_value FROM prefs ORDER BY key");

        using (var save = Open())
        {
            var history = (IHistoryStore)save.Store;
            Assert.Empty(history.Records());
            Assert.Equal(7, save.Store.GetInt("DayKey"));
        }
        Assert.Equal(before, _folder.Query("SELECT key, int_value, text_value FROM prefs ORDER BY key"));
        // No record was set, so opening the older save is enough to create the table.
        Assert.Equal(["history"], _folder.Query("SELECT name FROM sqlite_master WHERE name = 'history'"));
    }

    [Fact]
    public void A_record_and_its_key_land_together_read_back_in_entry_order_and_an_entry_written_again_is_replaced()
    {
        using (var save = Open())
        {
            var history = (IHistoryStore)save.Store;
            // Entry 2 comes before entry 1 and is then written again. Reading gives 1, 2 with the
            // newer text, so the entry number sets the order and acts as the key; DayKey holds the
            // last value set, 3.
            history.SetIntWithRecord("DayKey", 3, 2, "second");
            history.SetIntWithRecord("DayKey", 2, 1, "first");
            history.SetIntWithRecord("DayKey", 3, 2, "second again");
            Assert.Equal([(1, "first"), (2, "second again")], history.Records());
            Assert.Equal(3, save.Store.GetInt("DayKey"));
        }
        Assert.Equal(["1|first", "2|second again"], _folder.Query("SELECT entry, record FROM history ORDER BY entry"));
        using var again = Open();
        Assert.Equal([(1, "first"), (2, "second again")], ((IHistoryStore)again.Store).Records());
        Assert.Equal(3, again.Store.GetInt("DayKey"));
    }

    [Fact]
    public void When_the_record_cannot_be_written_the_key_is_not_written_either()
    {
        // The save is opened first because the trigger needs the history table to exist.
        using var save = Open();
        // Another program's trigger makes the history insert fail inside the commit.
        using (var connection = new SqliteConnection($"Data Source={_folder.SaveFile};Pooling=False"))
        {
            connection.Open();
            using var trigger = connection.CreateCommand();
            trigger.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON history BEGIN SELECT RAISE(ABORT, 'refused'); END";
            trigger.ExecuteNonQuery();
        }
        ((IHistoryStore)save.Store).SetIntWithRecord("DayKey", 5, 4, "day four");
        // Flush returns normally even though the write was refused, so the failure shows in the
        // file and not as an exception.
        save.Store.Flush();
        Assert.Empty(_folder.Query("SELECT key FROM prefs WHERE key = 'DayKey'"));
        Assert.Empty(_folder.Query("SELECT entry FROM history"));
    }

    [Fact]
    public void A_set_the_file_refuses_among_others_waiting_leaves_nothing_of_itself_and_takes_none_of_the_others_with_it()
    {
        using var save = Open();
        var store = (SqliteKeyValueStore)save.Store;
        // Another program's trigger refuses the record of entry 4 only.
        using (var connection = new SqliteConnection($"Data Source={_folder.SaveFile};Pooling=False"))
        {
            connection.Open();
            using var trigger = connection.CreateCommand();
            trigger.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON history WHEN NEW.entry = 4 BEGIN SELECT RAISE(ABORT, 'refused'); END";
            trigger.ExecuteNonQuery();
        }
        // Resetting the gate holds the writer back, so the four sets below are waiting together
        // when it opens. Otherwise each might be written alone and the test would show nothing
        // about a shared batch.
        store.WriterGate.Reset();
        store.SetInt("CoinKey", 70);
        store.SetIntWithRecord("DayKey", 4, 3, "day three");
        store.SetIntWithRecord("DayKey", 5, 4, "day four");
        store.SetInt("CoinKey", 90);
        store.WriterGate.Set();
        store.Flush();

        // DayKey stays at 4 because its change to 5 was refused along with entry 4. The coin value
        // 70 was replaced by 90, which was set after the refused pair and still arrived.
        Assert.Equal(["CoinKey|90", "DayKey|4"], _folder.Query("SELECT key, int_value FROM prefs ORDER BY key"));
        Assert.Equal(["3|day three"], _folder.Query("SELECT entry, record FROM history"));
        Assert.Single(_folder.Lines, l => l.Level == Shopfloor.Platform.Core.LogLevel.Error);
        // The run goes on with what the player did.
        Assert.Equal(5, store.GetInt("DayKey"));
    }
}
