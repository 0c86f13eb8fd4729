namespace Shopfloor.Platform.Haptics;

/// <summary>Short vibrations. On the desktop they do nothing visible.</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}
