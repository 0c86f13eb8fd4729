namespace Shopfloor.Platform.Core;

/// <summary>
/// The components whose Update (or LateUpdate) the frame calls: those started and on, in creation
/// order. A scene keeps thousands of copies built ahead and switched off; the frame walks only
/// these few. A component joins when it is both started and on; one that goes off stays until a
/// walk passes it and is then dropped. One that joins during a walk, after the one being called in
/// creation order, is called in that same walk, as a walk over every component would call it.
/// </summary>
internal sealed class LiveCallbacks
{
    private readonly List<Component> _live = new(64);
    private readonly ComponentCallbacks _callback;
    private readonly Predicate<Component> _off;
    private int _walking = -1;

    public LiveCallbacks(ComponentCallbacks callback)
    {
        _callback = callback;
        // Made with the list, not on the first sweep in the middle of play.
        _off = c =>
        {
            if (IsLive(c)) return false;
            c.LiveIn &= ~_callback;
            return true;
        };
    }

    /// <summary>Takes <paramref name="c"/> in if it has the callback and is started and on, unless it is in already.</summary>
    public void Join(Component c)
    {
        if ((c.Callbacks & _callback) == 0 || (c.LiveIn & _callback) != 0 || !IsLive(c)) return;
        c.LiveIn |= _callback;
        int at = Component.PlaceInCreationOrder(_live, c);
        _live.Insert(at, c);
        if (at <= _walking) _walking++;
    }

    /// <summary>Calls the callback of every member still started and on, in creation order, then lets the others go.</summary>
    public void Walk()
    {
        bool late = _callback == ComponentCallbacks.LateUpdate;
        bool gone = false;
        for (_walking = 0; _walking < _live.Count; _walking++)
        {
            var c = _live[_walking];
            if (!IsLive(c)) gone = true;
            else if (late) c.RunLateUpdate();
            else c.RunUpdate();
        }
        _walking = -1;
        if (gone) _live.RemoveAll(_off);
    }

    // OnEnable and OnDisable keep EnabledCalled equal to isActiveAndEnabled for a started component.
    private static bool IsLive(Component c) => c.Started && c.EnabledCalled;
}
