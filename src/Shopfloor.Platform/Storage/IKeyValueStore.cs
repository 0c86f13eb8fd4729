namespace Shopfloor.Platform.Storage;

/// <summary>
/// The persistent key-value store of the player's progress. Every set is durable when it returns.
/// A key holds either an integer or a text; reading it as the other kind gives the default.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
}
