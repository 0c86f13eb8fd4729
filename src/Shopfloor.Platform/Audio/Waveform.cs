/*
 * Names the wave shapes audio code can choose between.
 */
namespace Shopfloor.Platform.Audio;

/// <summary>
/// Sine is zero, so an unset field means Sine.
/// </summary>
public enum Waveform { Sine, Square, Triangle }
