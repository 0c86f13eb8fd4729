using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Physics;

/// <summary>
/// The run's colliders and trigger bookkeeping. Each trigger step finds, for every active
/// trigger, the active non-trigger colliders overlapping it (those on the trigger's own object
/// excepted), then sends every trigger's stays, then every trigger's exits, each in collider
/// creation order. A collider that stops overlapping, is disabled, deactivated or destroyed gets
/// one exit. A trigger that is itself disabled, deactivated or destroyed forgets its overlaps
/// without exits; back again, it starts afresh.
/// Which solid colliders lie near any trigger at all is kept from step to step: only the colliders
/// whose objects moved since are looked at again, unless the triggers' reach itself changed. A
/// collider plainly outside the last step's reach when it moves, and outside it before, is not even
/// queued: should the reach change, every collider is looked at afresh anyway.
/// </summary>
public sealed class PhysicsWorld
{
    private const float ReachSlack = 1e-3f;

    // Made with the world, not on the first sweep: a static field would be made when first read,
    // which is that sweep, in the middle of play.
    private readonly Predicate<Collider> _gone = static c => c.IsDestroyed;

    private readonly List<Collider> _colliders = new(1024);
    // The same colliders by their object's layer, each list in creation order: a ray looks only at
    // the layers it asks for, not at the hundreds of floor cells when it looks for a person.
    private readonly List<Collider>?[] _byLayer = new List<Collider>?[32];
    private readonly List<Collider> _triggerColliders = new(8);
    private readonly List<Collider> _inReach = new(64);
    // The slots of colliders whose world box may have changed since the last step.
    private int[] _moved = new int[256];
    private int _movedCount;
    private List<Collider> _triggers = new(8);
    private List<Collider> _previousTriggers = new(8);
    private Collider[] _candidates = new Collider[256];
    private OrientedBox[] _candidateBoxes = new OrientedBox[256];
    private int _candidateCount;
    private int _step;
    // Destroyed colliders still in the lists. Every walk skips them, so they can wait: taking them
    // out looks at every collider listed, and a busy store loses someone nearly every frame.
    private int _dead;
    // The lists by layer serve only rays, and are swept of destroyed colliders only before one.
    private bool _layersNeedCompaction;
    private bool _reachKnown;
    private Vector3 _reachLow;
    private Vector3 _reachHigh;
    private Bounds _reach;

    // What a move of a collider's object looks at, by the collider's slot: a crowd's moves read one
    // small array, not thousands of scattered colliders. A destroyed collider's slot is taken again
    // only after the lists are compacted, so the slot cannot be queued twice.
    private Mover[] _movers = new Mover[1024];
    private Collider?[] _slotted = new Collider?[1024];
    // Slots free to take, and those freed since the lists were last compacted, which wait for it.
    private readonly Stack<int> _freeSlots = new(64);
    private readonly Stack<int> _freedSlots = new(64);
    private int _slotCount;

    private struct Mover
    {
        // The collider's object: a move told by the object is checked against it.
        public Transform Transform;
        // Collider.Radius at the object's scale, NaN until worked out and again once the object is
        // scaled or the shape changes: a mover is asked at every step it takes, and its scale
        // hardly ever changes.
        public float Radius;
        // The reach version when the collider was last found plainly out of reach.
        public int PlainlyOutAt;
        // Waiting in the list of colliders whose world box may have changed.
        public bool Queued;
        // Its world bounds met the triggers' reach when last looked at.
        public bool InReach;
        public bool Trigger;
    }

    internal void Add(Collider collider)
    {
        TakeSlot(collider);
        // A new scene's colliders come in right after the old scene's went: a full list lets those
        // go first rather than growing to hold both.
        if (_colliders.Count == _colliders.Capacity) Compact();
        _colliders.Add(collider);
        collider.ListedLayer = collider.gameObject.layer;
        var layer = _byLayer[collider.ListedLayer] ??= new List<Collider>();
        if (layer.Count == layer.Capacity) CompactLayers();
        InsertInOrder(layer, collider);
        if (collider.isTrigger) InsertInOrder(_triggerColliders, collider);
        collider.ShapeMoved();
    }

    private void TakeSlot(Collider collider)
    {
        if (!_freeSlots.TryPop(out int slot))
        {
            if (_slotCount == _movers.Length)
            {
                Array.Resize(ref _movers, _movers.Length * 2);
                Array.Resize(ref _slotted, _slotted.Length * 2);
            }
            slot = _slotCount++;
        }
        _movers[slot] = new Mover { Transform = collider.transform, Radius = float.NaN, PlainlyOutAt = -1, Trigger = collider.isTrigger };
        _slotted[slot] = collider;
        collider.Slot = slot;
    }

    private void FreeSlot(Collider collider)
    {
        int slot = collider.Slot;
        _movers[slot] = default;
        _slotted[slot] = null;
        collider.Slot = -1;
        _freedSlots.Push(slot);
    }

    /// <summary>
    /// Changes whenever what a move's reach test looks at besides the collider's place may have
    /// changed: the reach, whether it is known, who is in it, who is a trigger.
    /// </summary>
    internal int ReachVersion { get; private set; }

    /// <summary>
    /// The object holding the collider in <paramref name="slot"/> moved (or, <paramref name="turnedOnly"/>,
    /// turned where it stands). False when that slot is not the object's here: it belongs to another run.
    /// </summary>
    internal bool Moved(int slot, Transform transform, bool turnedOnly)
    {
        if ((uint)slot >= (uint)_slotCount || !ReferenceEquals(_movers[slot].Transform, transform)) return false;
        LookAtReach(slot, turnedOnly);
        return true;
    }

    /// <summary>
    /// Told while the object's place is at hand: a solid collider that certainly lies outside the
    /// triggers' reach of the last step, and lay outside it then, need not be looked at in the next
    /// step, as long as the reach stays. Telling it looks at the placement, so the next move of any
    /// ancestor tells it again. The reach test looks at a ball round the object's origin, which a
    /// turn does not move: a collider found plainly out since the reach last changed stays so.
    /// </summary>
    internal void LookAtReach(int slot, bool turnedOnly)
    {
        ref var mover = ref _movers[slot];
        if (mover.Queued || (turnedOnly && mover.PlainlyOutAt == ReachVersion)) return;
        if (_reachKnown && !mover.InReach && !mover.Trigger && Misses(ref mover, slot, _reach))
        {
            mover.PlainlyOutAt = ReachVersion;
            return;
        }
        mover.Queued = true;
        if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = slot;
    }

    // However the object turns, the collider stays within a ball round its origin (Collider.Radius).
    // Under a parent placed elsewhere (a staff member on its post) the ball's centre goes through the
    // parent's matrix and its radius grows by at most that matrix's stretch.
    private bool Misses(ref Mover mover, int slot, in Bounds area)
    {
        var transform = mover.Transform;
        float stretch = 1f;
        if (!transform.OriginWithoutMatrix(out var origin) && !transform.OriginByParent(out origin, out stretch)) return false;
        if (float.IsNaN(mover.Radius)) mover.Radius = _slotted[slot]!.Radius(transform.localScale);
        float reach = stretch == 1f ? mover.Radius : mover.Radius * stretch + Collider.RadiusMargin;
        var gap = Vector3.Abs(origin - area.center) - area.extents;
        return gap.X > reach || gap.Y > reach || gap.Z > reach;
    }

    /// <summary>The collider's shape or its object's scale changed: its radius is worked out again when next asked for.</summary>
    internal void Resized(int slot) => _movers[slot].Radius = float.NaN;

    /// <summary>True when the collider's world bounds certainly miss <paramref name="area"/>, told from where its object stands without placing the shape.</summary>
    internal bool Misses(Collider collider, in Bounds area) => Misses(ref _movers[collider.Slot], collider.Slot, area);

    /// <summary>A collider became a trigger or stopped being one: who is near the triggers is found afresh.</summary>
    internal void TriggerFlagChanged(Collider collider)
    {
        if (collider.IsDestroyed) return;
        _movers[collider.Slot].Trigger = collider.isTrigger;
        if (collider.isTrigger) InsertInOrder(_triggerColliders, collider);
        else _triggerColliders.Remove(collider);
        _reachKnown = false;
        ReachVersion++;
    }

    /// <summary>A collider's object moved to another layer: the collider moves to that layer's list.</summary>
    internal void LayerChanged(Collider collider)
    {
        int layer = collider.gameObject.layer;
        if (collider.Removed || layer == collider.ListedLayer) return;
        RemoveInOrder(_byLayer[collider.ListedLayer]!, collider);
        collider.ListedLayer = layer;
        InsertInOrder(_byLayer[layer] ??= new List<Collider>(), collider);
    }

    /// <summary>A collider was destroyed; it leaves the lists once the dead are a fair share of them.</summary>
    internal void MarkRemoved(Collider collider)
    {
        FreeSlot(collider);
        _dead++;
        _layersNeedCompaction = true;
    }

    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!(maxDistance >= 0f) || ray.direction == Vector3.Zero) return false;
        CompactLayers();
        bool found = false;
        long foundSequence = 0;
        for (int layer = 0; layer < _byLayer.Length; layer++)
        {
            var colliders = _byLayer[layer];
            if (colliders == null || (layerMask & (1 << layer)) == 0) continue;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.isTrigger || !c.isActiveAndEnabled) continue;
                // Of colliders at the same distance the first made wins, whichever layer comes first.
                if (c.IntersectRay(ray, found ? hit.distance : maxDistance, out var candidate)
                    && (!found || candidate.distance < hit.distance || (candidate.distance == hit.distance && c.Sequence < foundSequence)))
                {
                    hit = candidate;
                    found = true;
                    foundSequence = c.Sequence;
                }
            }
        }
        return found;
    }

    internal void StepTriggers()
    {
        // An eighth: a few destroyed colliders are kept alive a while, and each is looked at about
        // eight times before it goes, not once a frame.
        if (_dead * 8 >= _colliders.Count) Compact();
        _step++;
        (_previousTriggers, _triggers) = (_triggers, _previousTriggers);
        _triggers.Clear();
        for (int i = 0; i < _triggerColliders.Count; i++)
        {
            var c = _triggerColliders[i];
            if (!c.isActiveAndEnabled) continue;
            c.Contacts ??= new TriggerContacts();
            c.Contacts.Step = _step;
            _triggers.Add(c);
        }
        for (int i = 0; i < _previousTriggers.Count; i++)
        {
            var contacts = _previousTriggers[i].Contacts!;
            if (contacts.Step != _step) contacts.Forget();
        }
        if (_triggers.Count == 0) return;

        GatherCandidates();
        for (int i = 0; i < _triggers.Count; i++) FindOverlaps(_triggers[i]);
        // Drop the references so destroyed colliders are not kept alive until the next step.
        Array.Clear(_candidates, 0, _candidateCount);
        for (int i = 0; i < _triggers.Count; i++) SendStays(_triggers[i]);
        for (int i = 0; i < _triggers.Count; i++) SendExits(_triggers[i]);
    }

    private void GatherCandidates()
    {
        _candidateCount = 0;
        // Most colliders are nowhere near a trigger: their bounds against all the triggers'
        // together keep the full box copy for the few that might overlap.
        var reach = _triggers[0].WorldBounds;
        var low = reach.min;
        var high = reach.max;
        for (int i = 1; i < _triggers.Count; i++)
        {
            var b = _triggers[i].WorldBounds;
            low = Vector3.Min(low, b.min);
            high = Vector3.Max(high, b.max);
        }
        // Grown by a hair: putting the union back into a centre and extents rounds, and a collider
        // just touching a trigger must not fall outside it.
        var all = new Bounds((low + high) * 0.5f, high - low + new Vector3(2f * ReachSlack));
        if (_reachKnown && low == _reachLow && high == _reachHigh) LookAtMoved(all);
        else LookAtAll(all, low, high);
        _reach = all;
        ReachVersion++;
        for (int i = 0; i < _inReach.Count; i++)
        {
            var c = _inReach[i];
            if (!c.isActiveAndEnabled) continue;
            if (_candidateCount == _candidates.Length)
            {
                Array.Resize(ref _candidates, _candidates.Length * 2);
                Array.Resize(ref _candidateBoxes, _candidateBoxes.Length * 2);
            }
            _candidates[_candidateCount] = c;
            _candidateBoxes[_candidateCount] = c.WorldBox;
            _candidateCount++;
        }
    }

    private void LookAtAll(Bounds all, Vector3 low, Vector3 high)
    {
        for (int i = 0; i < _movedCount; i++) _movers[_moved[i]].Queued = false;
        _movedCount = 0;
        _inReach.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Removed) continue;
            bool inside = !c.isTrigger && c.WorldBounds.Intersects(all);
            _movers[c.Slot].InReach = inside;
            if (inside) _inReach.Add(c);
        }
        _reachKnown = true;
        _reachLow = low;
        _reachHigh = high;
    }

    private void LookAtMoved(Bounds all)
    {
        for (int i = 0; i < _movedCount; i++)
        {
            int slot = _moved[i];
            var c = _slotted[slot];
            // Destroyed since it was queued.
            if (c == null) continue;
            ref var mover = ref _movers[slot];
            mover.Queued = false;
            if (mover.Trigger) continue;
            // Most movers (people walking the floor) are plainly far from every trigger.
            bool inside = !Misses(ref mover, slot, all) && c.WorldBounds.Intersects(all);
            if (inside == mover.InReach) continue;
            mover.InReach = inside;
            if (inside) InsertInOrder(_inReach, c);
            else RemoveInOrder(_inReach, c);
        }
        _movedCount = 0;
    }

    // Keeps a list in creation order, the order every callback goes in.
    private static void InsertInOrder(List<Collider> list, Collider collider) => list.Insert(Component.PlaceInCreationOrder(list, collider), collider);

    // Found by its place in creation order: no shared comparer made on the first removal in the middle of play.
    private static void RemoveInOrder(List<Collider> list, Collider collider)
    {
        int at = Component.PlaceInCreationOrder(list, collider);
        if (at < list.Count && ReferenceEquals(list[at], collider)) list.RemoveAt(at);
    }

    private void FindOverlaps(Collider trigger)
    {
        var contacts = trigger.Contacts!;
        contacts.Advance();
        var box = trigger.WorldBox;
        var owner = trigger.gameObject;
        for (int i = 0; i < _candidateCount; i++)
        {
            if (_candidates[i].gameObject == owner) continue;
            ref readonly var other = ref _candidateBoxes[i];
            if (box.Bounds.Intersects(other.Bounds) && box.Overlaps(other)) contacts.Current.Add(_candidates[i]);
        }
    }

    private static void SendStays(Collider trigger)
    {
        // A trigger switched off by an earlier callback this step hears nothing more.
        if (!trigger.isActiveAndEnabled) return;
        var current = trigger.Contacts!.Current;
        for (int i = 0; i < current.Count; i++) Notify(trigger.gameObject, current[i], ComponentCallbacks.TriggerStay);
    }

    private static void SendExits(Collider trigger)
    {
        if (!trigger.isActiveAndEnabled) return;
        var contacts = trigger.Contacts!;
        var previous = contacts.Previous;
        var current = contacts.Current;
        // Both lists are in creation order, so one walk finds who left.
        int j = 0;
        for (int i = 0; i < previous.Count; i++)
        {
            var other = previous[i];
            while (j < current.Count && current[j].Sequence < other.Sequence) j++;
            if (j < current.Count && current[j] == other) continue;
            Notify(trigger.gameObject, other, ComponentCallbacks.TriggerExit);
        }
    }

    private static void Notify(GameObject target, Collider other, ComponentCallbacks callback)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Callbacks & callback) == 0 || !c.isActiveAndEnabled) continue;
            if (callback == ComponentCallbacks.TriggerStay) c.RunTriggerStay(other);
            else c.RunTriggerExit(other);
        }
    }

    private void CompactLayers()
    {
        if (!_layersNeedCompaction) return;
        foreach (var colliders in _byLayer) colliders?.RemoveAll(_gone);
        _layersNeedCompaction = false;
    }

    private void Compact()
    {
        if (_dead == 0) return;
        _colliders.RemoveAll(_gone);
        _triggerColliders.RemoveAll(_gone);
        _inReach.RemoveAll(_gone);
        // The destroyed colliders' slots leave the queue before they can be taken again.
        int kept = 0;
        for (int i = 0; i < _movedCount; i++)
            if (_slotted[_moved[i]] != null) _moved[kept++] = _moved[i];
        _movedCount = kept;
        while (_freedSlots.TryPop(out int slot)) _freeSlots.Push(slot);
        _dead = 0;
    }
}
