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
}
