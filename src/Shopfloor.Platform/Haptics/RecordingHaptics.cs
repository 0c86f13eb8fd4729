namespace Shopfloor.Platform.Haptics;

/// <summary>Remembers every preset played, in order; the desktop's haptics and the tests' witness.</summary>
public sealed class RecordingHaptics : IHaptics
{
    // Bounded so a long session does not grow without end; tests look at the recent ones. The
    // list is made at its full size, so playing never allocates.
    private const int Kept = 4096;

    private readonly List<HapticPreset> _played = new(Kept);

    public IReadOnlyList<HapticPreset> Played => _played;

    public void Play(HapticPreset preset)
    {
        if (_played.Count >= Kept) _played.RemoveRange(0, Kept / 2);
        _played.Add(preset);
    }

    public void Clear() => _played.Clear();
}
