namespace Shopfloor.Platform.Storage;

/// <summary>
/// A store that also keeps a history: one text record per numbered entry (the game keeps one per
/// finished day), in a table of its own beside the values. A record is written in the same commit
/// as the value that moves past it, so after any crash either both are saved or neither is.
/// </summary>
public interface IHistoryStore
{
    /// <summary>Sets <paramref name="key"/> and writes the record of <paramref name="entry"/> (replacing one already there) in one commit.</summary>
    void SetIntWithRecord(string key, int value, int entry, string record);

    /// <summary>Every record, oldest entry first.</summary>
    IReadOnlyList<(int Entry, string Record)> Records();
}
