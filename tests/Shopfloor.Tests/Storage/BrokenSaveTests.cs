/*
 * Checks what SqliteKeyValueStore.Open does when the save path holds something it cannot use. Each
 * test prepares a temporary SaveFolder, opens the store there, and examines the result, the
 * folder's contents and the captured log lines. An unusable save is renamed with a time stamp and
 * replaced by a new, working one; if the folder itself cannot be made, the store still works but
 * lasts for the run. MakeBadSave produces the kinds of damage and Reason gives the wording the log
 * should hold for each.
 */
using Microsoft.Data.Sqlite;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Tests.Storage;

public sealed class BrokenSaveTests : IDisposable
{
    /// <summary>
    /// Passed to Open so the name of the moved file is predictable: this moment becomes the suffix
    /// 20240305-060708.
    /// </summary>
    private static readonly DateTime Now = new(2024, 3, 5, 6, 7, 8, DateTimeKind.Utc);

    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private void MakeDatabase(string sql)
    {
        // Without pooling, disposing the connection really closes the file. A pooled one could
        // keep it open while the test reads it or the store moves it.
        using var connection = new SqliteConnection($"Data Source={_folder.SaveFile};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void MakeBadSave(string kind)
    {
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(_folder.SaveFile, bytes);
                break;
            case "damaged pages":
                // 400 values of 50 characters come to 20,000 characters, enough to spread the
                // table well past the first 4096 bytes. The using closes the store before the file
                // is read back.
                using (var result = SqliteKeyValueStore.Open(_folder.Path))
                    for (var i = 0; i < 400; i++)
                        result.Store.SetString("Key" + i, new string('x', 50));
                // Page 1 (header and schema) stays intact; the pages of the table become noise.
                var save = File.ReadAllBytes(_folder.SaveFile);
                // The cast keeps the low byte, so the pattern wraps: offset 4096 gives 0, 4097
                // gives 37, and 4103 gives 3, from 259 less 256.
                for (var i = 4096; i < save.Length; i++) save[i] = (byte)(i * 37);
                File.WriteAllBytes(_folder.SaveFile, save);
                break;
            case "other table":
                MakeDatabase("CREATE TABLE scores (id INTEGER PRIMARY KEY, points INTEGER)");
                break;
            case "extra table":
                MakeDatabase("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); " +
                             "CREATE TABLE scores (id INTEGER)");
                break;
            case "other columns":
                MakeDatabase("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value BLOB)");
                break;
            case "other column types":
                MakeDatabase("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value TEXT, text_value TEXT)");
                break;
            case "history of other columns":
                MakeDatabase("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); " +
                             "CREATE TABLE history (entry INTEGER PRIMARY KEY NOT NULL, record BLOB)");
                break;
            case "key not primary":
                MakeDatabase("CREATE TABLE prefs (key TEXT NOT NULL, int_value INTEGER, text_value TEXT)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// A prefs table whose key is not primary is reported as holding other tables, not as having
    /// other columns. The last arm serves both other columns and other column types.
    /// </summary>
    private static string Reason(string kind) => kind switch
    {
        "random bytes" => "it is not a SQLite database",
        "damaged pages" => "",
        "other table" or "extra table" or "key not primary" => "it holds other tables",
        "history of other columns" => "its history table has other columns",
        _ => "its prefs table has other columns",
    };

    [Theory]
    [InlineData("random bytes")]
    [InlineData("damaged pages")]
    [InlineData("other table")]
    [InlineData("extra table")]
    [InlineData("other columns")]
    [InlineData("other column types")]
    [InlineData("key not primary")]
    [InlineData("history of other columns")]
    public void A_bad_file_is_moved_aside_unchanged_and_a_fresh_save_starts(string kind)
    {
        MakeBadSave(kind);
        // Read before opening, because Open moves the file; the copy set aside must match it byte
        // for byte.
        var original = File.ReadAllBytes(_folder.SaveFile);

        using (var result = SqliteKeyValueStore.Open(_folder.Path, Now))
        {
            var aside = Path.Combine(_folder.Path, "progress.db.broken-20240305-060708");
            Assert.True(result.IsPersistent);
            Assert.NotNull(result.Problem);
            Assert.Equal(original, File.ReadAllBytes(aside));
            // One plain sentence for the player; what SQLite said goes to the log.
            Assert.Equal($"Your save could not be read, so a new one was started; the old file is kept as {aside}.", result.Problem);
            var line = Assert.Single(_folder.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            // The expected text stops after the reason without a closing bracket, so the log may
            // add detail there.
            Assert.Contains($"could not be used ({Reason(kind)}", line.Message);
            Assert.Contains(aside, line.Message);

            // The damaged save did contain Key0, so its absence shows that the new store starts
            // from nothing and salvages no old rows.
            Assert.False(result.Store.HasKey("Key0"));
            result.Store.SetInt("CoinKey", 300);
        }

        // The block above has closed the first store, so this reads the file itself. A null
        // Problem shows that the replacement is a valid save and is not moved aside in turn.
        using var reopened = SqliteKeyValueStore.Open(_folder.Path);
        Assert.Null(reopened.Problem);
        Assert.Equal(300, reopened.Store.GetInt("CoinKey"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside()
    {
        Directory.CreateDirectory(Path.Combine(_folder.SaveFile, "inside"));

        using var result = SqliteKeyValueStore.Open(_folder.Path, Now);

        Assert.True(result.IsPersistent);
        Assert.True(Directory.Exists(Path.Combine(_folder.Path, "progress.db.broken-20240305-060708", "inside")));
        result.Store.SetInt("CoinKey", 1);
        // Writes reach the file later than the call that sets them, so they are flushed before a
        // separate query looks. An integer entry leaves text_value NULL.
        result.Store.Flush();
        Assert.Equal(["CoinKey|1|NULL"], _folder.Query("SELECT key, int_value, text_value FROM prefs"));
    }

    /// <summary>
    /// The plain name is taken, and -1 is passed over although just its -wal companion exists,
    /// since moving there would overwrite that file. With -2 all three names are free, so the save,
    /// -wal and -shm keep a common stem.
    /// </summary>
    [Fact]
    public void A_taken_name_gets_a_counter_and_the_wal_and_shm_files_move_along()
    {
        File.WriteAllText(Path.Combine(_folder.Path, "progress.db.broken-20240305-060708"), "earlier");
        File.WriteAllText(Path.Combine(_folder.Path, "progress.db.broken-20240305-060708-1-wal"), "earlier");
        File.WriteAllText(_folder.SaveFile, "not a database, just long enough to not be mistaken for an empty one");
        File.WriteAllText(_folder.SaveFile + "-wal", "wal");
        File.WriteAllText(_folder.SaveFile + "-shm", "shm");

        using var result = SqliteKeyValueStore.Open(_folder.Path, Now);

        Assert.True(result.IsPersistent);
        Assert.Equal(
            [
                "progress.db.broken-20240305-060708",
                "progress.db.broken-20240305-060708-1-wal",
                "progress.db.broken-20240305-060708-2",
                "progress.db.broken-20240305-060708-2-shm",
                "progress.db.broken-20240305-060708-2-wal",
            ],
            _folder.BrokenFiles());
        Assert.Equal("wal", File.ReadAllText(Path.Combine(_folder.Path, "progress.db.broken-20240305-060708-2-wal")));
        Assert.Equal("earlier", File.ReadAllText(Path.Combine(_folder.Path, "progress.db.broken-20240305-060708")));
    }

    /// <summary>
    /// A plain file stands where a parent folder would have to be, so creating the folder must
    /// fail. The store is still usable: a value set in it can be read back, though Problem warns
    /// that it will not be kept.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_created_gives_a_store_for_this_run_only()
    {
        var blocker = Path.Combine(_folder.Path, "a-file");
        File.WriteAllText(blocker, "");

        using var result = SqliteKeyValueStore.Open(Path.Combine(blocker, "shopfloor"));

        Assert.False(result.IsPersistent);
        Assert.Contains("will not be saved", result.Problem);
        Assert.Contains("could not be created (", Assert.Single(_folder.Lines).Message);
        result.Store.SetString("LayoutKey", "1,2");
        Assert.Equal("1,2", result.Store.GetString("LayoutKey"));
    }

    /// <summary>
    /// Two folder levels are missing here. A first start like this is normal, so it must give
    /// neither a Problem nor a log line.
    /// </summary>
    [Fact]
    public void A_missing_folder_is_created_and_opens_without_a_problem()
    {
        var nested = Path.Combine(_folder.Path, "data", "shopfloor");

        using var result = SqliteKeyValueStore.Open(nested);

        Assert.Null(result.Problem);
        Assert.True(result.IsPersistent);
        Assert.True(File.Exists(Path.Combine(nested, "progress.db")));
        Assert.Empty(_folder.Lines);
    }
}
