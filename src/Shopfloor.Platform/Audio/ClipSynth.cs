/*
 * Builds a sound effect by summing layers into one buffer whose length is fixed at construction.
 * Tone and Noise add to what is there and return the same object, so calls chain; ToClip then
 * scales a copy into an AudioClip. The noise state runs on from call to call, so the order of
 * Noise calls affects the samples.
 */
namespace Shopfloor.Platform.Audio;

/// <summary>Small building blocks for sound effects made in code: tones, noise, sweeps and envelopes mixed into a buffer.</summary>
public sealed class ClipSynth
{
    public const int DefaultSampleRate = 22050;

    private readonly float[] _buffer;
    /// <summary>
    /// Must not be zero: the shifts and XORs in NextNoise would then yield zero forever.
    /// </summary>
    private uint _noise = 0x1234567u;

    public ClipSynth(float seconds, int sampleRate = DefaultSampleRate)
    {
        SampleRate = sampleRate;
        _buffer = new float[Math.Max(1, (int)(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    /// <summary>Adds a tone gliding from one pitch to another, with a short attack and an exponential decay.</summary>
    public ClipSynth Tone(float start, float length, float fromHz, float toHz, float gain, Waveform wave = Waveform.Sine, float decay = 6f, float attack = 0.004f)
    {
        int first = (int)(start * SampleRate);
        // Cuts the tone at the buffer's end: with 11025 samples, a start at 8820 and 4410 wanted,
        // 2205 remain. A start past the end gives a negative count and adds nothing.
        int count = Math.Min((int)(length * SampleRate), _buffer.Length - first);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float u = (float)i / Math.Max(1, count);
            float hz = fromHz + (toHz - fromHz) * u;
            // Phase is summed in cycles, sample by sample, so the wave stays continuous while the
            // pitch glides.
            phase += hz / SampleRate;
            float env = Envelope(t, length, attack, decay);
            _buffer[first + i] += gain * env * Wave(wave, phase);
        }
        return this;
    }

    /// <summary>Adds noise through a one-pole low-pass whose cutoff glides, with the same envelope shape as tones.</summary>
    public ClipSynth Noise(float start, float length, float fromCutoffHz, float toCutoffHz, float gain, float decay = 6f, float attack = 0.004f)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(length * SampleRate), _buffer.Length - first);
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float u = (float)i / Math.Max(1, count);
            float cutoff = fromCutoffHz + (toCutoffHz - fromCutoffHz) * u;
            // Share of the gap to the new noise value closed per sample: 1000 Hz at 22050 gives
            // about 0.25, and 0 Hz gives 0.
            float k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            low += k * (NextNoise() - low);
            _buffer[first + i] += gain * Envelope(t, length, attack, decay) * low;
        }
        return this;
    }

    /// <summary>The finished clip, scaled so its loudest sample reaches <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        float max = 0f;
        foreach (var s in _buffer) max = MathF.Max(max, MathF.Abs(s));
        var samples = (float[])_buffer.Clone();
        // A silent buffer stays silent; scaling it would divide by zero.
        if (max > 0f)
            for (int i = 0; i < samples.Length; i++) samples[i] *= peak / max;
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// Multiplies a linear attack, an exponential decay and a linear release over the last 0.01 s;
    /// 0.005 s before the end the release factor is 0.5.
    /// </summary>
    private static float Envelope(float t, float length, float attack, float decay)
    {
        float rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float release = MathF.Min(1f, (length - t) / 0.01f);
        return rise * MathF.Exp(-decay * t) * MathF.Max(0f, release);
    }

    private static float Wave(Waveform wave, double phase)
    {
        double frac = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Square => frac < 0.5 ? 0.6f : -0.6f,
            Waveform.Triangle => (float)(4.0 * Math.Abs(frac - 0.5) - 1.0),
            _ => (float)Math.Sin(2.0 * Math.PI * frac),
        };
    }

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue) * 2f - 1f;
    }
}
