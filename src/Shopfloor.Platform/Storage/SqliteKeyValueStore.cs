using System.Globalization;
using Microsoft.Data.Sqlite;
using Shopfloor.Platform.Core;
using SQLitePCL;

namespace Shopfloor.Platform.Storage;

/// <summary>
/// The desktop save: one SQLite file, <c>progress.db</c>, holding the table
/// <c>prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)</c>, the one-row
/// table <c>wal_base</c> that ties a write-ahead log to the file it was started on (see <see cref="WalOwnership"/>),
/// and the history, <c>history (entry INTEGER PRIMARY KEY NOT NULL, record TEXT NOT NULL)</c> (created
/// when missing; a save from before it gains the table on open and keeps its prefs as they are).
/// Reads are served from a copy loaded at open, so they never touch the disk. A set goes into that
/// copy at once and is committed (WAL, synchronous FULL) by the store's writer on a pool thread,
/// which takes every set waiting when it comes round into one transaction, in the order they were
/// made, each set whole (a value and its record together): after a crash the file holds the sets up
/// to some point and none after it, never part of one. <see cref="Flush"/> returns once every set
/// made before it is durable; the hosts call it before they show a frame or print a result, so
/// nothing the player has seen is lost, while a day played without a window does not wait for the
/// disk. Closing drains the writer first. The store empties the log into the file itself, every
/// <see cref="CheckpointEvery"/> sets and on close, so a save closed cleanly has no log beside it.
/// Not thread-safe: the game reaches it from its one thread; only the writer touches the file after open.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IHistoryStore, IDisposable
{
    public const string FileName = "progress.db";

    private const string CreateTable =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)";

    private const string CreateHistory =
        "CREATE TABLE IF NOT EXISTS history (entry INTEGER PRIMARY KEY NOT NULL, record TEXT NOT NULL)";

    private const string CreateBase = "CREATE TABLE wal_base (id INTEGER PRIMARY KEY CHECK (id = 1), pages TEXT NOT NULL)";

    /// <summary>Sets between two checkpoints: the log stays below a megabyte or two of small pages.</summary>
    internal const int CheckpointEvery = 256;

    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    // The table and the index SQLite builds for its primary key, and the log's base and the history
    // (each missing in saves written before it was kept); anything else is not our save.
    private static readonly string[] SchemaObjects = ["index sqlite_autoindex_prefs_1", "table prefs"];
    private const string BaseObject = "table wal_base";
    private const string HistoryObject = "table history";

    private static readonly string[] Columns = ["key TEXT 1 1", "int_value INTEGER 0 0", "text_value TEXT 0 0"];
    private static readonly string[] HistoryColumns = ["entry INTEGER 1 1", "record TEXT 1 0"];

    // SQLite pairs these with the file by name, so they move with it: a stale WAL or journal left
    // beside a fresh file would be replayed into it.
    private static readonly string[] Siblings = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private readonly string _path;
    private int _setsSinceCheckpoint;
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

    // The sets waiting for the writer, in order, and the writer's side of the hand-over; all behind _gate.
    private readonly object _gate = new();
    private List<Pending> _waiting = new();
    private List<Pending> _spare = new();
    private bool _draining;
    private Exception? _writerFault;
    private readonly Drainer _drainer;

    /// <summary>Kept shut by a test to hold the writer before its next transaction, so sets pile up behind it.</summary>
    internal readonly ManualResetEventSlim WriterGate = new(initialState: true);

    /// <summary>One set as the writer commits it: a value (an integer or a text), and with <c>Record</c> the history entry that goes with it.</summary>
    private readonly record struct Pending(string Key, int? Int, string? Text, int Entry, string? Record);

    /// <summary>The writer's turn on a pool thread, queued when a set finds none under way.</summary>
    private sealed class Drainer(SqliteKeyValueStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.Drain();
    }

    private SqliteKeyValueStore(SqliteConnection connection, string path, bool hasBase)
    {
        _connection = connection;
        _path = path;
        _drainer = new Drainer(this);
        _values = Load(connection);
        if (!hasBase) Execute(connection, CreateBase);
        Checkpoint();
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
    /// Loads SQLite and the hashing an open uses on a worker thread, with a database in memory only,
    /// so a launch reading its command line meanwhile opens the save without waiting for them. It
    /// touches no file; should it fail, the open that follows meets and reports the same failure.
    /// </summary>
    public static void WarmUp() => Task.Run(static () =>
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            WalOwnership.WarmUp();
        }
        catch (Exception e) when (e is SqliteException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            // Said nothing of here, where it would land among the launch's own lines: the open says it.
        }
    });

    /// <summary>
    /// Opens <c>progress.db</c> in <paramref name="folder"/>, creating the folder and the file when missing.
    /// Never throws over a bad save. A file that cannot be opened or written, is not a SQLite database,
    /// is damaged or holds another schema is renamed in the same folder to
    /// <c>progress.db.broken-YYYYMMDD-HHMMSS</c> (UTC; <c>-1</c>, <c>-2</c>… appended when taken), together
    /// with its -wal, -shm and -journal files, and a fresh save is started. When no save file can be used
    /// at all (the folder is read-only, the file is busy or the disk fails) the result holds an
    /// <see cref="InMemoryKeyValueStore"/> and <see cref="StoreOpenResult.IsPersistent"/> is false.
    /// A save that can be read but not written is played from memory as it stands.
    /// A save with a -wal or -journal beside it is first copied aside with them, byte for byte, as
    /// <c>progress.db.kept-YYYYMMDD-HHMMSS</c>; when the leftover does not belong to the file (see
    /// <see cref="WalOwnership"/>) the save is opened without it and the copy stays, otherwise the
    /// copy is removed once the save has opened soundly.
    /// Every problem is logged as a warning with SQLite's own words, and returned in one plain
    /// sentence in <see cref="StoreOpenResult.Problem"/> for the screen.
    /// </summary>
    public static StoreOpenResult Open(string folder) => Open(folder, DateTime.UtcNow);

    /// <summary>As <see cref="Open(string)"/>, naming a file moved or kept aside after <paramref name="utcNow"/>.</summary>
    internal static StoreOpenResult Open(string folder, DateTime utcNow)
    {
        var (result, detail) = OpenOrRescue(folder, Path.Combine(folder, FileName), utcNow);
        if (detail != null) Log.Warning(detail);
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
        Enqueue(new Pending(key, value, null, entry, record));
        _values[key] = (value, null);
        _records[entry] = record;
    }

    public IReadOnlyList<(int Entry, string Record)> Records() => _records.Select(r => (r.Key, r.Value)).ToList();

    /// <summary>Empties the log into the file and closes it, so no log stays beside a save closed cleanly.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        WriterGate.Set();
        lock (_gate)
            while (_draining) Monitor.Wait(_gate);
        if (_writerFault != null) Log.Error($"The save's writer stopped ({_writerFault.Message}); what it had not written is lost.");
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException e)
        {
            Log.Warning($"The save could not be tidied on close ({e.Message}); it is folded in on the next start.");
        }
        _write.Dispose();
        _writeRecord.Dispose();
        _connection.Dispose();
        WriterGate.Dispose();
    }

    /// <summary>Returns once every set made before it is committed (or has failed and been logged).</summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        lock (_gate)
        {
            while (_draining) Monitor.Wait(_gate);
            ThrowIfWriterFailed();
        }
    }

    // Empties the log into the file, then writes the digest of the file as the first frame of the
    // next log. A failed checkpoint leaves the log and its digest as they are, still consistent.
    private void Checkpoint()
    {
        _setsSinceCheckpoint = 0;
        try
        {
            var busy = Strings(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            if (busy.Count == 0 || busy[0] != "0") return;
            using var command = _connection.CreateCommand();
            command.CommandText = "INSERT INTO wal_base (id, pages) VALUES (1, $pages) ON CONFLICT (id) DO UPDATE SET pages = excluded.pages";
            command.Parameters.AddWithValue("$pages", WalOwnership.Digest(_path));
            command.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The save's log could not be emptied into it ({e.Message}); it stays beside the save.");
            return;
        }
        ReserveLog();
    }

    // A commit that lengthens the log must also make the new length durable, which costs the disk
    // about twice what rewriting bytes already there does; so once the digest has started the new
    // log, zeros are written after it (and synced) for the sets until the next checkpoint. SQLite
    // writes its frames over them in place. Zeros are no frame of the log: SQLite's recovery stops
    // at the first frame whose checksum fails, and WalOwnership at the first whose salts differ.
    // Written only after the digest frame, so a log left beside the save always starts with it.
    private void ReserveLog()
    {
        var log = _path + "-wal";
        try
        {
            using var file = new FileStream(log, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            long reserve = LogReserve(PageSizeOf(_connection));
            if (file.Length >= reserve) return;
            file.Seek(0, SeekOrigin.End);
            var zeros = new byte[64 * 1024];
            for (long left = reserve - file.Length; left > 0; left -= zeros.Length)
                file.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
            file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log then grows as SQLite writes it, only more slowly.
            Log.Debug($"Room for the save's log could not be set aside ({e.Message}).");
        }
    }

    /// <summary>The bytes of log set aside after a checkpoint: the header and a page for each set until the next one.</summary>
    internal static long LogReserve(int pageSize) => WalOwnership.HeaderSize + (long)(CheckpointEvery + 1) * (WalOwnership.FrameHeaderSize + pageSize);

    private static int PageSizeOf(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA page_size";
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private void Write(string key, int? number, string? text)
    {
        ArgumentNullException.ThrowIfNull(key);
        Enqueue(new Pending(key, number, text, 0, null));
        _values[key] = (number, text);
    }

    private void Enqueue(Pending set)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        lock (_gate)
        {
            ThrowIfWriterFailed();
            _waiting.Add(set);
            if (_draining) return;
            _draining = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_drainer, preferLocal: false);
    }

    // A fault that is not the disk's (those are logged and the run goes on) is the store's own: it
    // comes out on the game's thread at the next set or flush, as it would have from a set itself.
    private void ThrowIfWriterFailed()
    {
        if (_writerFault != null) throw new InvalidOperationException("The save's writer failed.", _writerFault);
    }

    // Commits what is waiting, batch after batch, until nothing is; then the next set queues it anew.
    private void Drain()
    {
        while (true)
        {
            WriterGate.Wait();
            List<Pending> batch;
            lock (_gate)
            {
                if (_waiting.Count == 0)
                {
                    _draining = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                batch = _waiting;
                _waiting = _spare;
                _spare = batch;
            }
            try
            {
                Commit(batch);
            }
            catch (Exception e)
            {
                lock (_gate)
                {
                    _writerFault = e;
                    _draining = false;
                    Monitor.PulseAll(_gate);
                }
                return;
            }
            finally
            {
                batch.Clear();
            }
        }
    }

    // One transaction for the whole batch; should it fail, each set is tried in a transaction of its
    // own, so one set the file refuses does not take the others with it.
    private void Commit(List<Pending> batch)
    {
        try
        {
            CommitTogether(batch, 0, batch.Count);
            Committed(batch.Count);
            return;
        }
        catch (SqliteException e) when (batch.Count > 1)
        {
            Log.Debug($"A batch of {batch.Count} sets could not be saved together ({e.Message}); each is tried alone.");
        }
        catch (SqliteException e)
        {
            Failed(e);
            return;
        }
        for (int i = 0; i < batch.Count; i++)
        {
            try
            {
                CommitTogether(batch, i, 1);
                Committed(1);
            }
            catch (SqliteException e)
            {
                Failed(e);
            }
        }
    }

    private void CommitTogether(List<Pending> batch, int from, int count)
    {
        using var transaction = _connection.BeginTransaction();
        _write.Transaction = transaction;
        _writeRecord.Transaction = transaction;
        try
        {
            for (int i = from; i < from + count; i++)
            {
                var set = batch[i];
                _key.Value = set.Key;
                _int.Value = (object?)set.Int ?? DBNull.Value;
                _text.Value = (object?)set.Text ?? DBNull.Value;
                _write.ExecuteNonQuery();
                if (set.Record == null) continue;
                _entry.Value = set.Entry;
                _record.Value = set.Record;
                _writeRecord.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        finally
        {
            _write.Transaction = null;
            _writeRecord.Transaction = null;
        }
    }

    private void Committed(int sets)
    {
        _writeFailing = false;
        _setsSinceCheckpoint += sets;
        if (_setsSinceCheckpoint >= CheckpointEvery) Checkpoint();
    }

    // A full disk or a file changed under the game must not end the run: the value lives on in
    // memory. One line per spell of failures keeps the log readable.
    private void Failed(SqliteException e)
    {
        if (!_writeFailing) Log.Error($"Progress could not be saved ({e.Message}); it is kept until the game closes.");
        _writeFailing = true;
    }

    private static (StoreOpenResult Result, string? Detail) OpenOrRescue(string folder, string path, DateTime utcNow)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory($"The save folder {folder} could not be created ({e.Message}).",
                $"The save folder {folder} could not be created, so progress will not be saved this time.");
        }

        string? kept = null;
        string? leftoverDetail = null;
        // A file that is plainly not a database moves aside below with its leftovers as they are.
        if (new FileInfo(path) is { Exists: true, Length: > 0 } && HasLeftover(path) && ReadHeader(path) == null)
        {
            try
            {
                kept = KeepAside(path, utcNow);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Opening would replay the leftover into the only copy of the save: better not to play it.
                return InMemory($"The save file {path} has a leftover -wal or -journal beside it and could not be copied aside ({e.Message}); it was left as it is.",
                    $"Your save at {path} could not be checked safely, so it was left as it is and progress will not be saved this time.");
            }
            var foreign = Foreign(path);
            if (foreign != null)
            {
                leftoverDetail = $"A leftover file beside {path} does not belong to it ({foreign}); the save is opened without it, and both are kept as they were at {kept}.";
                try
                {
                    foreach (var suffix in Siblings) File.Delete(path + suffix);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return InMemory($"{leftoverDetail} The leftover could not be removed ({e.Message}).",
                        $"A leftover file beside your save did not belong to it and could not be removed, so progress will not be saved this time; both are kept at {kept}.");
                }
            }
        }

        var (result, detail) = OpenOrMoveAside(path, utcNow);
        if (leftoverDetail == null)
        {
            // The leftover was the save's own and has been folded in: the copy is not needed.
            if (kept != null && result.Problem == null) DeleteKept(kept);
            return (result, detail);
        }
        if (result.Problem != null) return (result, leftoverDetail + " " + detail);
        return (new StoreOpenResult(result.Store,
            $"A leftover file beside your save did not belong to it, so it was set aside; your save and that file are kept as they were at {kept}."), leftoverDetail);
    }

    private static (StoreOpenResult Result, string? Detail) OpenOrMoveAside(string path, DateTime utcNow)
    {
        var existed = Path.Exists(path);
        var store = TryOpen(path, out var failure, out var fileAtFault, out var readOnly);
        if (store != null) return (new StoreOpenResult(store, null), null);
        if (readOnly != null)
            return (new StoreOpenResult(readOnly, "Your save can only be read, so you play it as it stands and progress will not be saved."),
                $"The save file {path} cannot be written; it is played from memory and left as it is.");
        if (!existed)
            return InMemory($"No save file could be created at {path} ({failure}).",
                $"No save could be created at {path}, so progress will not be saved this time.");
        if (!fileAtFault)
            return InMemory($"The save file {path} could not be opened ({failure}); it was left as it is.",
                $"Your save at {path} could not be opened, so it was left as it is and progress will not be saved this time.");

        string aside;
        try
        {
            aside = MoveAside(path, utcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory($"The save file {path} could not be used ({failure}) and could not be moved aside ({e.Message}).",
                $"Your save at {path} could not be read and could not be moved aside, so progress will not be saved this time.");
        }

        var what = $"The save file {path} could not be used ({failure}); it was moved to {aside}";
        var fresh = TryOpen(path, out var freshFailure, out _, out _);
        return fresh != null
            ? (new StoreOpenResult(fresh, $"Your save could not be read, so a new one was started; the old file is kept as {aside}."),
                what + " and a new save was started.")
            : InMemory($"{what}, but no new save could be created ({freshFailure}).",
                $"Your save could not be read and no new one could be started, so progress will not be saved this time; the old file is kept as {aside}.");
    }

    private static (StoreOpenResult, string) InMemory(string detail, string screen) =>
        (new StoreOpenResult(new InMemoryKeyValueStore(), screen), detail + " Progress will not be saved this time.");

    /// <summary>
    /// Why the -wal or -journal beside the save is not its own, or null when it is. Judged on a copy,
    /// so the save and its leftover stay as they are until the answer is known.
    /// </summary>
    private static string? Foreign(string path)
    {
        var check = Directory.CreateTempSubdirectory("shopfloor-check-");
        try
        {
            var copy = Path.Combine(check.FullName, FileName);
            File.Copy(path, copy);
            foreach (var suffix in new[] { "-wal", "-journal" })
                if (File.Exists(path + suffix)) File.Copy(path + suffix, copy + suffix);

            // The store keeps its saves in WAL mode from the first open on: a rollback journal beside
            // one was never written by it.
            if (File.Exists(path + "-journal") && new FileInfo(path + "-journal").Length > 0 && InWalMode(path))
                return "a rollback journal beside a save kept in WAL mode";

            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false,
            }.ToString());
            connection.Open();
            var problem = Inspect(connection, out _, out _, out var hasBase);
            if (problem != null) return "read together, " + problem;
            if (!hasBase || !File.Exists(path + "-wal")) return null;
            var digest = Strings(connection, "SELECT pages FROM wal_base WHERE id = 1");
            if (digest.Count == 0) return null;
            return WalOwnership.Belongs(path, path + "-wal", digest[0]) ? null : "the log was started on another file";
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return "read together, they fail: " + e.Message;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { check.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Debug($"{check.FullName} stays: {e.Message}"); }
        }
    }

    private static bool HasLeftover(string path) =>
        new FileInfo(path + "-wal") is { Exists: true, Length: > 0 } || new FileInfo(path + "-journal") is { Exists: true, Length: > 0 };

    // Bytes 18 and 19 of the header, the write and read versions, are 2 in WAL mode.
    private static bool InWalMode(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Span<byte> header = stackalloc byte[20];
        return file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length && header[18] == 2 && header[19] == 2;
    }

    private static string KeepAside(string path, DateTime utcNow)
    {
        var kept = FreeName($"{path}.kept-{Stamp(utcNow)}");
        File.Copy(path, kept);
        foreach (var suffix in Siblings)
            if (File.Exists(path + suffix)) File.Copy(path + suffix, kept + suffix);
        return kept;
    }

    private static void DeleteKept(string kept)
    {
        try
        {
            File.Delete(kept);
            foreach (var suffix in Siblings) File.Delete(kept + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The copy {kept} of the save could not be removed ({e.Message}).");
        }
    }

    private static SqliteKeyValueStore? TryOpen(string path, out string failure, out bool fileAtFault, out InMemoryKeyValueStore? readOnly)
    {
        readOnly = null;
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
                problem = Inspect(connection, out var empty, out var cannotWrite, out var hasBase);
                if (problem == null && cannotWrite)
                {
                    // Nothing can be saved, but the progress is there to play.
                    readOnly = new InMemoryKeyValueStore(Load(connection));
                    connection.Dispose();
                    failure = "it cannot be written";
                    fileAtFault = false;
                    return null;
                }
                if (problem == null)
                {
                    Execute(connection, "PRAGMA journal_mode = WAL");
                    Execute(connection, "PRAGMA synchronous = FULL");
                    Execute(connection, "PRAGMA wal_autocheckpoint = 0");
                    if (empty) Execute(connection, CreateTable);
                    Execute(connection, CreateHistory);
                    failure = "";
                    fileAtFault = false;
                    return new SqliteKeyValueStore(connection, path, hasBase);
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
    private static string? Inspect(SqliteConnection connection, out bool empty, out bool cannotWrite, out bool hasBase)
    {
        empty = false;
        hasBase = false;
        cannotWrite = raw.sqlite3_db_readonly(connection.Handle, "main") == 1;
        var check = Strings(connection, "PRAGMA quick_check");
        if (check is not ["ok"]) return $"it is damaged: {string.Join("; ", check)}";

        var objects = Strings(connection, "SELECT type || ' ' || name FROM sqlite_master ORDER BY 1");
        if (objects.Count == 0)
        {
            empty = !cannotWrite;
            return cannotWrite ? "it is empty and cannot be written" : null;
        }
        hasBase = objects.Contains(BaseObject);
        bool hasHistory = objects.Contains(HistoryObject);
        if (!objects.Where(o => o is not (BaseObject or HistoryObject)).SequenceEqual(SchemaObjects)) return "it holds other tables than a save";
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
        var aside = FreeName($"{path}.broken-{Stamp(utcNow)}");

        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        foreach (var suffix in Siblings)
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    private static string Stamp(DateTime utcNow) => utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static string FreeName(string wanted)
    {
        var name = wanted;
        for (var n = 1; Taken(name); n++) name = $"{wanted}-{n}";
        return name;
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
