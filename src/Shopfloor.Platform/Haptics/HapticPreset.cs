/*
 * Tells an IHaptics which vibration to play; RecordingHaptics stores these values in call order.
 */
namespace Shopfloor.Platform.Haptics;

public enum HapticPreset { LightImpact, Success }
