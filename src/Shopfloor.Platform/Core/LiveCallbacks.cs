using System.Runtime.InteropServices;

namespace Shopfloor.Platform.Core;

/// <summary>
/// The components whose Update (or LateUpdate) the frame calls: those started and on, in creation
/// order. A scene keeps thousands of copies built ahead and switched off; the frame walks only
/// these few. A component joins when it is both started and on; one that goes off stays until a
/// walk passes it and is then dropped. One that joins during a walk, after the one being called in
/// creation order, is called in that same walk, as a walk over every component would call it.
/// A walk notes where it passed members no longer live and drops just those afterwards (unless a
/// later callback of the walk switched one back on): a crowd loses someone most frames, and a sweep
/// over every member would look again at thousands of them each time. One that a callback switches
/// off after the walk has passed it goes when the next walk passes it, which calls it no more than
/// dropping it at once would.
/// </summary>
internal sealed class LiveCallbacks
{
    // How many members ahead the walk hints the next one's object into the cache.
    private const int ComponentsAhead = 4;

    private readonly List<Component> _live = new(64);
    // Places in the list of the members the walk found no longer live, ascending; room for a
    // crowd leaving at once, so a busy frame does not grow it.
    private readonly List<int> _passedOff = new(256);
    private readonly ComponentCallbacks _callback;
    private int _walking = -1;

    public LiveCallbacks(ComponentCallbacks callback) => _callback = callback;

    /// <summary>Takes <paramref name="c"/> in if it has the callback and is started and on, unless it is in already.</summary>
    public void Join(Component c)
    {
        if ((c.Callbacks & _callback) == 0 || (c.LiveIn & _callback) != 0 || !IsLive(c)) return;
        c.LiveIn |= _callback;
        int at = Component.PlaceInCreationOrder(_live, c);
        _live.Insert(at, c);
        if (at > _walking) return;
        _walking++;
        for (int i = 0; i < _passedOff.Count; i++)
            if (_passedOff[i] >= at) _passedOff[i]++;
    }

    /// <summary>Calls the callback of every member still started and on, in creation order, then lets the others go.</summary>
    public void Walk()
    {
        bool late = _callback == ComponentCallbacks.LateUpdate;
        _passedOff.Clear();
        for (_walking = 0; _walking < _live.Count; _walking++)
        {
            var c = _live[_walking];
            // Each call runs a long body (a person's whole Update): the component a few turns on
            // is on its way into the cache meanwhile. Members may join during the walk.
            Prefetch.Ahead<Component>(CollectionsMarshal.AsSpan(_live), _walking, ComponentsAhead);
            if (!IsLive(c)) _passedOff.Add(_walking);
            else if (late) c.RunLateUpdate();
            else c.RunUpdate();
        }
        _walking = -1;
        if (_passedOff.Count > 0) DropPassedOff();
    }

    /// <summary>Closes up the list over the members the walk found no longer live and still are not, moving the runs between them in one go.</summary>
    private void DropPassedOff()
    {
        var live = CollectionsMarshal.AsSpan(_live);
        int read = _passedOff[0], write = read;
        for (int n = 0; n < _passedOff.Count; n++)
        {
            int at = _passedOff[n];
            live[read..at].CopyTo(live[write..]);
            write += at - read;
            var c = live[at];
            if (IsLive(c)) live[write++] = c;
            else c.LiveIn &= ~_callback;
            read = at + 1;
        }
        live[read..].CopyTo(live[write..]);
        write += live.Length - read;
        _live.RemoveRange(write, _live.Count - write);
        _passedOff.Clear();
    }

    // OnEnable and OnDisable keep EnabledCalled equal to isActiveAndEnabled for a started component.
    private static bool IsLive(Component c) => c.Started && c.EnabledCalled;
}
