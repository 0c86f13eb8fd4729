using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Storage;

/// <summary>
/// One value kept in the run's persistent store under its own key: read once and cached, written
/// through, and announced to its listeners whenever the stored value changes. A write compares with
/// what the store holds, so a write before any read (or after the store changed under the cache)
/// still lands. <see cref="Bind"/> can hand the current value to a new listener at once, and a
/// listener bound with its component is let go once that component is destroyed.
/// </summary>
public sealed class StoredValue<T> where T : IEquatable<T>
{
    private readonly Func<string, T, T> _read;
    private readonly Action<string, T> _write;
    private readonly Listeners<T> _listeners = new();
    private T _cache;
    private bool _stale = true;

    public StoredValue(string key, T defaultValue, Func<string, T, T> read, Action<string, T> write)
    {
        Key = key;
        Default = defaultValue;
        _cache = defaultValue;
        _read = read;
        _write = write;
    }

    public string Key { get; }
    public T Default { get; }

    /// <summary>How many listeners are bound (destroyed owners count until the next change or bind lets them go).</summary>
    public int ListenerCount => _listeners.Count;

    public T Value
    {
        get
        {
            if (!_stale) return _cache;
            _cache = Prefs.HasKey(Key) ? _read(Key, Default) : Default;
            _stale = false;
            return _cache;
        }
        set => Set(value, _write);
    }

    /// <summary>Sets the value as <see cref="Value"/> does, written by <paramref name="write"/> instead (one that stores more in the same commit).</summary>
    public void Set(T value, Action<string, T> write)
    {
        _stale = true;
        if (value.Equals(Value)) return;
        _cache = value;
        _stale = true;
        write(Key, value);
        _listeners.Notify(value);
    }

    /// <summary>Forgets the cached value, so the next read asks the store.</summary>
    public void Reload() => _stale = true;

    /// <summary>
    /// Adds <paramref name="handler"/> to the listeners, after those already bound; with
    /// <paramref name="runNow"/> it is called at once with the current value. With an
    /// <paramref name="owner"/> it is let go when that component is destroyed.
    /// </summary>
    public void Bind(Action<T>? handler, Component? owner = null, bool runNow = true)
    {
        if (handler == null) return;
        _listeners.Add(handler, owner);
        if (runNow) handler(Value);
    }

    /// <summary>Takes the first binding of <paramref name="handler"/> off the listeners.</summary>
    public void Unbind(Action<T>? handler) => _listeners.Remove(handler);
}

/// <summary>Makers of the usual kinds of <see cref="StoredValue{T}"/>.</summary>
public static class StoredValue
{
    public static StoredValue<int> Int(string key, int defaultValue) =>
        new(key, defaultValue, static (k, d) => Prefs.GetInt(k, d), static (k, v) => Prefs.SetInt(k, v));

    /// <summary>A yes/no kept as 1 or 0; anything else stored reads as no.</summary>
    public static StoredValue<bool> Flag(string key) =>
        new(key, false, static (k, _) => Prefs.GetInt(k) == 1, static (k, v) => Prefs.SetInt(k, v ? 1 : 0));
}
