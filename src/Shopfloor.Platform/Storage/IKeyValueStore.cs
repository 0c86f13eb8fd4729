namespace Shopfloor.Platform.Storage;

/// <summary>
/// The persistent key-value store of the player's progress. A set is seen by every read at once and
/// is durable once <see cref="Flush"/> returns, which the hosts call before they show anything: a
/// store may commit its sets in the background meanwhile, in the order they were made.
/// A key holds either an integer or a text; reading it as the other kind gives the default.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    /// <summary>Returns once every set made so far is durable; a store whose sets are durable when they return has nothing to do.</summary>
    void Flush() { }
}
