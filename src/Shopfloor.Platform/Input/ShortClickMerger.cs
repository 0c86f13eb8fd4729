namespace Shopfloor.Platform.Input;

/// <summary>
/// Recovers the clicks a window library loses when it only samples a button's state once a frame:
/// a press released before the next sample (a touchpad tap, a scripted click) leaves the state
/// unchanged, so the frame shows nothing. Alongside the sampled state the host passes the button's
/// raw transitions as the device reported them since the last frame; this decides which of them the
/// frame should deliver, in order, so that every press and release counts exactly once.
/// <para>
/// The raw stream is trusted only where it agrees with the samples: it must alternate, start from the
/// state held before the frame and end in the state sampled now. The raw stream is read a moment after
/// the library's sample, so a last transition that arrived in between is kept back for the next frame
/// (once). Anything else falls back to the sampled change alone, as if there were no raw stream.
/// </para>
/// </summary>
internal sealed class ShortClickMerger
{
    private readonly List<bool> _events = new();
    private bool? _carried;

    /// <summary>
    /// The transitions (true = down, false = up) to deliver this frame. <paramref name="heldBefore"/>
    /// and <paramref name="heldNow"/> are the sampled states of the previous and this frame;
    /// <paramref name="raw"/> the device's transitions read since the last call.
    /// </summary>
    public void Merge(bool heldBefore, bool heldNow, ReadOnlySpan<bool> raw, List<bool> transitions)
    {
        transitions.Clear();
        _events.Clear();
        bool carriedAgain = false;
        // A transition kept back last frame goes first, unless it cannot follow the sampled state.
        if (_carried is bool carried && carried != heldBefore)
        {
            _events.Add(carried);
            carriedAgain = raw.IsEmpty;
        }
        _carried = null;
        foreach (var down in raw) _events.Add(down);

        var all = (ReadOnlySpan<bool>)System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_events);
        if (Fits(all, heldBefore, heldNow))
        {
            transitions.AddRange(all);
        }
        else if (all.Length > 0 && !carriedAgain && Fits(all[..^1], heldBefore, heldNow))
        {
            transitions.AddRange(all[..^1]);
            _carried = all[^1];
        }
        else if (heldBefore != heldNow)
        {
            transitions.Add(heldNow);
        }
    }

    /// <summary>Forgets a kept-back transition (the game paused, or raw events were dropped).</summary>
    public void Reset() => _carried = null;

    private static bool Fits(ReadOnlySpan<bool> transitions, bool before, bool after)
    {
        bool state = before;
        foreach (var down in transitions)
        {
            if (down == state) return false;
            state = down;
        }
        return state == after;
    }
}
