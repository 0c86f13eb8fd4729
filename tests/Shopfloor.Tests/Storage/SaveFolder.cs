/*
 * Gives a test its own folder under the temp path and, while it lives, points the shared Log.Sink
 * at a list that assertions can read. The constructor remembers the former sink and Dispose puts
 * it back before deleting the folder, so overlapping instances must be disposed in reverse order.
 */
using Microsoft.Data.Sqlite;
using Shopfloor.Platform.Core;

namespace Shopfloor.Tests.Storage;

/// <summary>A temporary save folder that also collects the log lines written while it lives.</summary>
public sealed class SaveFolder : IDisposable
{
    private readonly Action<LogLevel, string> _previousSink;

    public SaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "shopfloor-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        _previousSink = Log.Sink;
        Log.Sink = (level, message) => Lines.Add((level, message));
    }

    public string Path { get; }

    public string SaveFile => System.IO.Path.Combine(Path, "progress.db");

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    /// <summary>Runs SQL on the save file through a connection of its own, as another program would.</summary>
    public List<string> Query(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={SaveFile};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // Statements without a result, such as DROP TABLE, also run here and simply give an empty
        // list.
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        // GetString throws on a null column, hence the check; a row of CoinKey, 250 and null
        // becomes "CoinKey|250|NULL".
        while (reader.Read())
            rows.Add(string.Join("|", Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "NULL" : reader.GetString(i))));
        return rows;
    }

    public string[] BrokenFiles() =>
        Directory.GetFileSystemEntries(Path, "progress.db.broken-*").Select(System.IO.Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        Log.Sink = _previousSink;
        Directory.Delete(Path, recursive: true);
    }
}
