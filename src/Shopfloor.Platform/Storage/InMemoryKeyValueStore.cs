namespace Shopfloor.Platform.Storage;

/// <summary>A store that lives as long as the object; for tests and headless runs without a save.</summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore, IHistoryStore
{
    private readonly Dictionary<string, (int? Int, string? Text)> _values;
    private readonly SortedDictionary<int, string> _records = new();

    public InMemoryKeyValueStore() => _values = new(StringComparer.Ordinal);

    /// <summary>A store that starts from values read elsewhere (a save that can only be read).</summary>
    internal InMemoryKeyValueStore(Dictionary<string, (int? Int, string? Text)> values) => _values = values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Int.HasValue ? v.Int.Value : defaultValue;

    public void SetInt(string key, int value) => _values[key] = (value, null);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Text != null ? v.Text : defaultValue;

    public void SetString(string key, string value) => _values[key] = (null, value);

    public void SetIntWithRecord(string key, int value, int entry, string record)
    {
        ArgumentNullException.ThrowIfNull(record);
        _records[entry] = record;
        SetInt(key, value);
    }

    public IReadOnlyList<(int Entry, string Record)> Records() => _records.Select(r => (r.Key, r.Value)).ToList();
}
