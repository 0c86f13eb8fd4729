/*
 * Checks the SQLite-backed store from both sides: through its own reads, which are answered at
 * once, and through the file, read by a second connection in SaveFolder.Query or by reopening.
 * Sets go to a background writer, so a test must call Flush or close the store before it looks at
 * the file. Two tests hold the writer back with WriterGate to see what happens while sets are
 * waiting. The SaveFolder gives a fresh save and collects log lines, which some tests count.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Opens the save and insists on a clean, persistent result, so a reopen through it also proves
    /// that the previous run left nothing to report. The caller must dispose the result before
    /// opening the folder again.
    /// </summary>
    private StoreOpenResult Open()
    {
        var result = SqliteKeyValueStore.Open(_folder.Path);
        Assert.Null(result.Problem);
        Assert.True(result.IsPersistent);
        return result;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(1234567)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void An_int_reads_back_before_and_after_reopening(int value)
    {
        using (var first = Open())
        {
            first.Store.SetInt("CoinKey", value);
            Assert.Equal(value, first.Store.GetInt("CoinKey", 99));
        }
        // The first store is closed by now, so this value can only come from the file.
        using var second = Open();
        Assert.True(second.Store.HasKey("CoinKey"));
        Assert.Equal(value, second.Store.GetInt("CoinKey", 99));
        // The key exists but holds an int, so reading it as a string gives the fallback rather
        // than converted text.
        Assert.Equal("fallback", second.Store.GetString("CoinKey", "fallback"));
    }

    /// <summary>
    /// The cases aim at text that is easily lost on the way: an empty string must not turn into a
    /// missing key, and a nul character must not cut the rest off.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0,1,2;3,4")]
    [InlineData("Молоко · 牛奶 · 🥛")]
    [InlineData("line\nbreak\ttab and trailing space ")]
    [InlineData("nul\0inside")]
    public void A_string_reads_back_before_and_after_reopening(string value)
    {
        using (var first = Open())
        {
            first.Store.SetString("LayoutKey", value);
            Assert.Equal(value, first.Store.GetString("LayoutKey", "fallback"));
        }
        using var second = Open();
        Assert.True(second.Store.HasKey("LayoutKey"));
        Assert.Equal(value, second.Store.GetString("LayoutKey", "fallback"));
        Assert.Equal(-7, second.Store.GetInt("LayoutKey", -7));
    }

    [Fact]
    public void A_set_replaces_a_value_of_the_other_kind_in_memory_and_in_the_file()
    {
        using (var result = Open())
        {
            var store = result.Store;
            Assert.False(store.HasKey("DayKey"));
            Assert.Equal(5, store.GetInt("DayKey", 5));
            Assert.Equal("none", store.GetString("DayKey", "none"));

            store.SetInt("DayKey", 3);
            store.SetString("DayKey", "three");
            // The int 3 is gone once the string is set, so the fallback 5 comes back although the
            // key exists.
            Assert.Equal(5, store.GetInt("DayKey", 5));
            Assert.Equal("three", store.GetString("DayKey"));
            store.Flush();
            // One row with a null int_value shows that the set cleared the other column instead of
            // leaving the old 3 there.
            Assert.Equal(["DayKey|NULL|three"], _folder.Query("SELECT key, int_value, text_value FROM prefs"));

            store.SetInt("DayKey", 4);
            Assert.Equal("none", store.GetString("DayKey", "none"));
            store.Flush();
            Assert.Equal(["DayKey|4|NULL"], _folder.Query("SELECT key, int_value, text_value FROM prefs"));
        }
        using var reopened = Open();
        Assert.Equal(4, reopened.Store.GetInt("DayKey"));
        Assert.Equal("none", reopened.Store.GetString("DayKey", "none"));
    }

    [Fact]
    public void Every_set_made_before_a_flush_is_committed_when_it_returns()
    {
        using var result = Open();
        result.Store.SetInt("CoinKey", 250);
        result.Store.SetString("LayoutKey", "1,2");
        result.Store.Flush();

        // Another connection only sees committed rows.
        Assert.Equal(["CoinKey|250|NULL", "LayoutKey|NULL|1,2"],
            _folder.Query("SELECT key, int_value, text_value FROM prefs ORDER BY key"));
    }

    [Fact]
    public void Sets_waiting_for_the_writer_land_together_in_order_and_reads_see_them_at_once()
    {
        using var result = Open();
        var store = (SqliteKeyValueStore)result.Store;
        // Holds the writer so that the four sets pile up; without this some could reach the file
        // before the check that it is empty.
        store.WriterGate.Reset();
        store.SetInt("CoinKey", 1);
        store.SetString("LayoutKey", "a");
        store.SetInt("CoinKey", 3);
        store.SetInt("DayKey", 2);

        Assert.Equal(3, store.GetInt("CoinKey"));
        Assert.Equal("a", store.GetString("LayoutKey"));
        // The reads above already see the new values while the file has no rows, so they are
        // answered from memory.
        Assert.Empty(_folder.Query("SELECT key FROM prefs"));

        // Must come before Flush, which waits for the writer. Of the two coin sets the later one,
        // 3, has to win in the file.
        store.WriterGate.Set();
        store.Flush();
        Assert.Equal(["CoinKey|3|NULL", "DayKey|2|NULL", "LayoutKey|NULL|a"],
            _folder.Query("SELECT key, int_value, text_value FROM prefs ORDER BY key"));
    }

    [Fact]
    public void Closing_writes_every_set_still_waiting_for_the_writer()
    {
        using (var result = Open())
        {
            var store = (SqliteKeyValueStore)result.Store;
            // The test does not open the gate again, so closing the store has to get the writer
            // past it and write the 50 sets and the record.
            store.WriterGate.Reset();
            for (int i = 0; i < 50; i++) store.SetInt($"Key{i}", i);
            ((IHistoryStore)store).SetIntWithRecord("DayKey", 2, 1, "first");
        }
        using var reopened = Open();
        for (int i = 0; i < 50; i++) Assert.Equal(i, reopened.Store.GetInt($"Key{i}", -1));
        Assert.Equal(2, reopened.Store.GetInt("DayKey"));
        Assert.Equal([(1, "first")], ((IHistoryStore)reopened.Store).Records());
        // Neither closing with sets still waiting nor reopening may log anything.
        Assert.Empty(_folder.Lines);
    }

    [Fact]
    public void The_file_holds_the_prefs_table_the_logs_base_and_the_history_in_wal_mode()
    {
        Open().Dispose();

        // SQLite keeps the CREATE statement as it was written, so even a change of spacing in the
        // schema fails this comparison.
        Assert.Equal(["table|history|CREATE TABLE history (entry INTEGER PRIMARY KEY NOT NULL, record TEXT NOT NULL)",
                "table|prefs|CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)",
                "table|wal_base|CREATE TABLE wal_base (id INTEGER PRIMARY KEY CHECK (id = 1), pages TEXT NOT NULL)"],
            _folder.Query("SELECT type, name, sql FROM sqlite_master WHERE type = 'table' ORDER BY name"));
        // WAL mode is recorded in the file itself, so a fresh connection reports it too.
        Assert.Equal(["wal"], _folder.Query("PRAGMA journal_mode"));
    }

    [Fact]
    public void Keys_with_sql_and_pattern_characters_are_stored_literally()
    {
        string[] keys =
        [
            "'; DROP TABLE prefs; --",
            "Robert'); DELETE FROM prefs WHERE ('1' = '1",
            "\"quoted\"",
            "%",
            "_",
            "$key",
            "back\\slash",
            "CoinKey",
            "coinkey",
        ];
        using (var result = Open())
            for (var i = 0; i < keys.Length; i++)
                result.Store.SetInt(keys[i], i);

        // SQLite compares text byte by byte by default, which for these ASCII keys is the same as
        // ordinal order. It also keeps CoinKey and coinkey as two rows.
        Assert.Equal(keys.Order(StringComparer.Ordinal), _folder.Query("SELECT key FROM prefs ORDER BY key"));
        using var reopened = Open();
        for (var i = 0; i < keys.Length; i++)
            Assert.Equal(i, reopened.Store.GetInt(keys[i], -1));
        Assert.False(reopened.Store.HasKey("COINKEY"));
    }

    [Fact]
    public void Rows_of_the_wrong_kind_written_by_another_program_are_skipped()
    {
        Open().Dispose();
        // 4294967296 is above int.MaxValue, 2147483647, and cutting it to 32 bits would give 0.
        // SQLite does not enforce column types, so 'seven' stays text in the integer column and
        // the blob stays a blob.
        _folder.Query("INSERT INTO prefs VALUES ('Big', 4294967296, NULL), ('Blob', NULL, x'00ff'), " +
                      "('TextInInt', 'seven', NULL), ('Empty', NULL, NULL), ('Good', 7, NULL)");

        // The helper expects no problem, so the odd rows must be passed over without being
        // reported.
        using var result = Open();
        Assert.Equal(7, result.Store.GetInt("Good"));
        foreach (var key in new[] { "Big", "Blob", "TextInInt", "Empty" })
        {
            Assert.False(result.Store.HasKey(key), key);
            Assert.Equal(-1, result.Store.GetInt(key, -1));
        }
    }

    [Fact]
    public void A_failed_write_keeps_the_value_for_the_run_and_logs_once()
    {
        using var result = Open();
        // Removes the table underneath the open store, so the writer's next statements fail while
        // the values in memory remain.
        _folder.Query("DROP TABLE prefs");

        result.Store.SetInt("CoinKey", 10);
        result.Store.Flush();
        result.Store.SetString("LayoutKey", "x");
        result.Store.Flush();

        Assert.Equal(10, result.Store.GetInt("CoinKey"));
        Assert.Equal("x", result.Store.GetString("LayoutKey"));
        // Two writes failed, one per Flush, yet only the first may add a line.
        var error = Assert.Single(_folder.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
    }
}
