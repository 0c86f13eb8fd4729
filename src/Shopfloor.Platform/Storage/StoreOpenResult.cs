namespace Shopfloor.Platform.Storage;

/// <summary>
/// What opening the save gave: the store to run with and, when something went wrong, the message
/// for the player. <see cref="Store"/> is always usable; when <see cref="IsPersistent"/> is false it
/// keeps values only for this run. Disposing closes the save file.
/// </summary>
public sealed class StoreOpenResult : IDisposable
{
    internal StoreOpenResult(IKeyValueStore store, string? problem)
    {
        Store = store;
        Problem = problem;
    }

    public IKeyValueStore Store { get; }

    /// <summary>What happened to the save, in words for the screen; null when it opened cleanly.</summary>
    public string? Problem { get; }

    /// <summary>Whether sets reach the save file; false means progress of this run is lost on exit.</summary>
    public bool IsPersistent => Store is SqliteKeyValueStore;

    public void Dispose() => (Store as IDisposable)?.Dispose();
}
