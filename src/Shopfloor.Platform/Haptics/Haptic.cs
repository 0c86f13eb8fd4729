/*
 * Forwards each call to the haptics of whichever engine is current at that moment, keeping no
 * reference itself.
 */
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Haptics;

/// <summary>The game's haptics presets.</summary>
public static class Haptic
{
    public static void LightImpact() => Engine.Current.Haptics.Play(HapticPreset.LightImpact);
    public static void Success() => Engine.Current.Haptics.Play(HapticPreset.Success);
}
