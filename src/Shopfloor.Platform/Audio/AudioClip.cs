using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Audio;

/// <summary>A mono sound as samples from −1 to 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        Samples = samples;
        frequency = sampleRate;
    }

    public string name { get; }
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float length => (float)Samples.Length / frequency;

    /// <summary>Length in simulation frames, rounded up; a voice of this clip plays for that many frames.</summary>
    public int LengthInFrames => (int)Math.Ceiling((double)Samples.Length * Time.FramesPerSecond / frequency);

    public override string ToString() => name;
}
