namespace Shopfloor.Platform.Core;

/// <summary>
/// The listeners of one announcement, called in the order they were added. A listener added with
/// its component is let go once that component is destroyed. Listeners added while an
/// announcement runs wait for the next one; one removed then is skipped at once.
/// </summary>
public sealed class Listeners<T>
{
    private readonly List<Listener> _list = new(4);
    private int _notifying;
    private bool _hasGaps;

    /// <summary>How many listeners are held (destroyed owners count until the next add or announcement lets them go).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var l in _list)
                if (l.Handler != null) n++;
            return n;
        }
    }

    /// <summary>Adds <paramref name="handler"/> after the others; a null handler is ignored, as an event's add ignores it.</summary>
    public void Add(Action<T>? handler, Component? owner = null)
    {
        if (handler == null) return;
        Prune();
        _list.Add(new Listener(handler, owner));
    }

    /// <summary>Takes the first listener equal to <paramref name="handler"/> off the list.</summary>
    public void Remove(Action<T>? handler)
    {
        if (handler == null) return;
        for (int i = 0; i < _list.Count; i++)
        {
            if (!Equals(_list[i].Handler, handler)) continue;
            if (_notifying > 0)
            {
                _list[i] = default;
                _hasGaps = true;
            }
            else
            {
                _list.RemoveAt(i);
            }
            return;
        }
    }

    public void Notify(T value)
    {
        _notifying++;
        try
        {
            int count = _list.Count;
            for (int i = 0; i < count; i++)
            {
                var listener = _list[i];
                if (listener.Handler == null) continue;
                if (listener.Owner is { IsDestroyed: true })
                {
                    _list[i] = default;
                    _hasGaps = true;
                    continue;
                }
                listener.Handler(value);
            }
        }
        finally
        {
            _notifying--;
        }
        Prune();
    }

    private void Prune()
    {
        if (_notifying > 0) return;
        if (!_hasGaps && !_list.Exists(static l => l.Owner is { IsDestroyed: true })) return;
        _list.RemoveAll(static l => l.Handler == null || l.Owner is { IsDestroyed: true });
        _hasGaps = false;
    }

    private readonly record struct Listener(Action<T>? Handler, Component? Owner);
}
