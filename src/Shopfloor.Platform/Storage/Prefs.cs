using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Storage;

/// <summary>The run's persistent store, for game code.</summary>
public static class Prefs
{
    private static IKeyValueStore Store => Engine.Current.Store;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Sets the key and writes the history record in one commit; a store without a history only sets the key.</summary>
    public static void SetIntWithRecord(string key, int value, int entry, string record)
    {
        if (Store is IHistoryStore history) history.SetIntWithRecord(key, value, entry, record);
        else Store.SetInt(key, value);
    }

    /// <summary>The store's history records, oldest first; none when the store keeps no history.</summary>
    public static IReadOnlyList<(int Entry, string Record)> Records() =>
        Store is IHistoryStore history ? history.Records() : [];
}
