namespace Shopfloor.Platform.Haptics;

/// <summary>Remembers every preset played, in order; the desktop's haptics and the tests' witness.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticPreset> _played = new();

    public IReadOnlyList<HapticPreset> Played => _played;

    public void Play(HapticPreset preset)
    {
        // Bounded so a long session does not grow without end; tests look at the recent ones.
        if (_played.Count >= 4096) _played.RemoveRange(0, 2048);
        _played.Add(preset);
    }

    public void Clear() => _played.Clear();
}
