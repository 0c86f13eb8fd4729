using System.Globalization;
using Microsoft.Data.Sqlite;
using Shopfloor.Platform.Core;
using SQLitePCL;

namespace Shopfloor.Platform.Storage;

/// <summary>
/// The desktop save: one SQLite file, <c>progress.db</c>, holding the table
/// <c>prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)</c> and beside it the
/// history, <c>history (entry INTEGER PRIMARY KEY NOT NULL, record TEXT NOT NULL)</c> (created when
/// missing; a save from before it gains the table on open and keeps its prefs as they are).
/// Reads are served from a copy loaded at open, so they never touch the disk. Each set is committed
/// (WAL, synchronous FULL) before it returns and only then copied into memory.
/// Not thread-safe: the game reaches it from its one thread.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IHistoryStore, IDisposable
{
    public const string FileName = "progress.db";

    private const string CreateTable =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)";

    private const string CreateHistory =
        "CREATE TABLE IF NOT EXISTS history (entry INTEGER PRIMARY KEY NOT NULL, record TEXT NOT NULL)";

    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    // The table and the index SQLite builds for its primary key; anything else is not our save.
    private static readonly string[] SchemaObjects = ["index sqlite_autoindex_prefs_1", "table prefs"];
    private static readonly string[] SchemaObjectsWithHistory = ["index sqlite_autoindex_prefs_1", "table history", "table prefs"];

    private static readonly string[] Columns = ["key TEXT 1 1", "int_value INTEGER 0 0", "text_value TEXT 0 0"];
    private static readonly string[] HistoryColumns = ["entry INTEGER 1 1", "record TEXT 1 0"];

    // SQLite pairs these with the file by name, so they move with it: a stale WAL or journal left
    // beside a fresh file would be replayed into it.
    private static readonly string[] Siblings = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _write;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _int;
    private readonly SqliteParameter _text;
    private readonly SqliteCommand _writeRecord;
    private readonly SqliteParameter _entry;
    private readonly SqliteParameter _record;
    private readonly Dictionary<string, (int? Int, string? Text)> _values;
    private readonly SortedDictionary<int, string> _records;
    private bool _writeFailing;
    private bool _disposed;

    private SqliteKeyValueStore(SqliteConnection connection)
    {
        _connection = connection;
        _values = Load(connection);
        _write = connection.CreateCommand();
        _write.CommandText =
            "INSERT INTO prefs (key, int_value, text_value) VALUES ($key, $int, $text) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value";
        _key = _write.Parameters.Add("$key", SqliteType.Text);
        _int = _write.Parameters.Add("$int", SqliteType.Integer);
        _text = _write.Parameters.Add("$text", SqliteType.Text);
        _write.Prepare();
        _records = LoadRecords(connection);
        _writeRecord = connection.CreateCommand();
        _writeRecord.CommandText =
            "INSERT INTO history (entry, record) VALUES ($entry, $record) ON CONFLICT (entry) DO UPDATE SET record = excluded.record";
        _entry = _writeRecord.Parameters.Add("$entry", SqliteType.Integer);
        _record = _writeRecord.Parameters.Add("$record", SqliteType.Text);
        _writeRecord.Prepare();
    }

    /// <summary>
    /// Opens <c>progress.db</c> in <paramref name="folder"/>, creating the folder and the file when missing.
    /// Never throws over a bad save. A file that cannot be opened or written, is not a SQLite database,
    /// is damaged or holds another schema is renamed in the same folder to
    /// <c>progress.db.broken-YYYYMMDD-HHMMSS</c> (UTC; <c>-1</c>, <c>-2</c>… appended when taken), together
    /// with its -wal, -shm and -journal files, and a fresh save is started. When no save file can be used
    /// at all (the folder is read-only, the file is busy or the disk fails) the result holds an
    /// <see cref="InMemoryKeyValueStore"/> and <see cref="StoreOpenResult.IsPersistent"/> is false.
    /// Every problem is logged as a warning and returned in <see cref="StoreOpenResult.Problem"/> for the screen.
    /// </summary>
    public static StoreOpenResult Open(string folder) => Open(folder, DateTime.UtcNow);

    /// <summary>As <see cref="Open(string)"/>, naming a file moved aside after <paramref name="utcNow"/>.</summary>
    internal static StoreOpenResult Open(string folder, DateTime utcNow)
    {
        var result = OpenOrRescue(folder, Path.Combine(folder, FileName), utcNow);
        if (result.Problem != null) Log.Warning(result.Problem);
        return result;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Int.HasValue ? v.Int.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Text != null ? v.Text : defaultValue;

    public void SetInt(string key, int value) => Write(key, value, null);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, null, value);
    }

    public void SetIntWithRecord(string key, int value, int entry, string record)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(record);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _key.Value = key;
        _int.Value = value;
        _text.Value = DBNull.Value;
        _entry.Value = entry;
        _record.Value = record;
        try
        {
            using var transaction = _connection.BeginTransaction();
            _write.Transaction = transaction;
            _writeRecord.Transaction = transaction;
            _write.ExecuteNonQuery();
            _writeRecord.ExecuteNonQuery();
            transaction.Commit();
            _writeFailing = false;
        }
        catch (SqliteException e)
        {
            if (!_writeFailing) Log.Error($"Progress could not be saved ({e.Message}); it is kept until the game closes.");
            _writeFailing = true;
        }
        finally
        {
            _write.Transaction = null;
            _writeRecord.Transaction = null;
        }
        _values[key] = (value, null);
        _records[entry] = record;
    }

    public IReadOnlyList<(int Entry, string Record)> Records() => _records.Select(r => (r.Key, r.Value)).ToList();

    /// <summary>Closes the file; SQLite folds the WAL back into it as the last connection closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _write.Dispose();
        _writeRecord.Dispose();
        _connection.Dispose();
    }

    private void Write(string key, int? number, string? text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _key.Value = key;
        _int.Value = (object?)number ?? DBNull.Value;
        _text.Value = (object?)text ?? DBNull.Value;
        try
        {
            _write.ExecuteNonQuery();
            _writeFailing = false;
        }
        catch (SqliteException e)
        {
            // A full disk or a file changed under the game must not end the run: the value lives on in
            // memory. One line per spell of failures keeps the log readable.
            if (!_writeFailing) Log.Error($"Progress could not be saved ({e.Message}); it is kept until the game closes.");
            _writeFailing = true;
        }
        _values[key] = (number, text);
    }

    private static StoreOpenResult OpenOrRescue(string folder, string path, DateTime utcNow)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory($"The save folder {folder} could not be created ({e.Message}).");
        }

        var existed = Path.Exists(path);
        var store = TryOpen(path, out var failure, out var fileAtFault);
        if (store != null) return new StoreOpenResult(store, null);
        if (!existed) return InMemory($"No save file could be created at {path} ({failure}).");
        if (!fileAtFault) return InMemory($"The save file {path} could not be opened ({failure}); it was left as it is.");

        string aside;
        try
        {
            aside = MoveAside(path, utcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory($"The save file {path} could not be used ({failure}) and could not be moved aside ({e.Message}).");
        }

        var what = $"The save file {path} could not be used ({failure}); it was moved to {aside}";
        var fresh = TryOpen(path, out var freshFailure, out _);
        return fresh != null
            ? new StoreOpenResult(fresh, what + " and a new save was started.")
            : InMemory($"{what}, but no new save could be created ({freshFailure}).");
    }

    private static StoreOpenResult InMemory(string problem) =>
        new(new InMemoryKeyValueStore(), problem + " Progress will not be saved this time.");

    private static SqliteKeyValueStore? TryOpen(string path, out string failure, out bool fileAtFault)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled handle would outlive Dispose and keep the file open, in the way of moving it aside.
            Pooling = false,
        }.ToString());
        string? problem;
        try
        {
            problem = ReadHeader(path);
            if (problem == null)
            {
                connection.Open();
                problem = Inspect(connection, out var empty);
                if (problem == null)
                {
                    Execute(connection, "PRAGMA journal_mode = WAL");
                    Execute(connection, "PRAGMA synchronous = FULL");
                    if (empty) Execute(connection, CreateTable);
                    Execute(connection, CreateHistory);
                    failure = "";
                    fileAtFault = false;
                    return new SqliteKeyValueStore(connection);
                }
            }
            fileAtFault = true;
        }
        catch (SqliteException e)
        {
            problem = e.Message;
            // Busy, I/O and out-of-space errors say nothing about the file itself; it is left alone.
            fileAtFault = e.SqliteErrorCode is raw.SQLITE_ERROR or raw.SQLITE_PERM or raw.SQLITE_READONLY
                or raw.SQLITE_CORRUPT or raw.SQLITE_CANTOPEN or raw.SQLITE_NOTADB;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            fileAtFault = true;
        }
        catch (IOException e)
        {
            problem = e.Message;
            fileAtFault = false;
        }
        connection.Dispose();
        failure = problem;
        return null;
    }

    // SQLite opens the WAL of any file it accepts and deletes it on close, so a file that is plainly
    // not a database never reaches SQLite: it moves aside with its -wal and -shm untouched.
    private static string? ReadHeader(string path)
    {
        if (!File.Exists(path)) return null;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (file.Length == 0) return null;
        Span<byte> header = stackalloc byte[SqliteHeader.Length];
        var read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        return read == header.Length && header.SequenceEqual(SqliteHeader) ? null : "it is not a SQLite database";
    }

    // Only reads, so a file that turns out not to be a save is moved aside as it was (apart from SQLite
    // completing a commit left in its WAL or journal).
    private static string? Inspect(SqliteConnection connection, out bool empty)
    {
        empty = false;
        var check = Strings(connection, "PRAGMA quick_check");
        if (check is not ["ok"]) return $"it is damaged: {string.Join("; ", check)}";
        if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1) return "it cannot be written";

        var objects = Strings(connection, "SELECT type || ' ' || name FROM sqlite_master ORDER BY 1");
        if (objects.Count == 0)
        {
            empty = true;
            return null;
        }
        bool hasHistory = objects.SequenceEqual(SchemaObjectsWithHistory);
        if (!hasHistory && !objects.SequenceEqual(SchemaObjects)) return "it holds other tables than a save";
        if (hasHistory && !Strings(connection, ColumnsOf("history")).SequenceEqual(HistoryColumns)) return "its history table has other columns than a save";

        var columns = Strings(connection, ColumnsOf("prefs"));
        return columns.SequenceEqual(Columns) ? null : "its prefs table has other columns than a save";
    }

    private static string ColumnsOf(string table) =>
        $"SELECT name || ' ' || upper(type) || ' ' || \"notnull\" || ' ' || pk FROM pragma_table_info('{table}') ORDER BY cid";

    // Records another program wrote as something other than text are skipped.
    private static SortedDictionary<int, string> LoadRecords(SqliteConnection connection)
    {
        var records = new SortedDictionary<int, string>();
        using var command = connection.CreateCommand();
        command.CommandText =
            "SELECT entry, record FROM history WHERE typeof(record) = 'text' AND entry BETWEEN -2147483648 AND 2147483647";
        using var reader = command.ExecuteReader();
        while (reader.Read()) records[reader.GetInt32(0)] = reader.GetString(1);
        return records;
    }

    // Rows another program wrote with values of the wrong kind are skipped; the next set replaces them.
    private static Dictionary<string, (int? Int, string? Text)> Load(SqliteConnection connection)
    {
        var values = new Dictionary<string, (int? Int, string? Text)>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText =
            "SELECT key, " +
            "CASE WHEN typeof(int_value) = 'integer' AND int_value BETWEEN -2147483648 AND 2147483647 THEN int_value END, " +
            "CASE WHEN typeof(text_value) = 'text' THEN text_value END " +
            "FROM prefs WHERE typeof(key) = 'text'";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (!reader.IsDBNull(1)) values[reader.GetString(0)] = (reader.GetInt32(1), null);
            else if (!reader.IsDBNull(2)) values[reader.GetString(0)] = (null, reader.GetString(2));
        }
        return values;
    }

    private static string MoveAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.broken-{stamp}";
        for (var n = 1; Taken(aside); n++) aside = $"{path}.broken-{stamp}-{n}";

        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        foreach (var suffix in Siblings)
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    private static bool Taken(string name) => Path.Exists(name) || Siblings.Any(s => Path.Exists(name + s));

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static List<string> Strings(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read()) rows.Add(reader.GetString(0));
        return rows;
    }
}
