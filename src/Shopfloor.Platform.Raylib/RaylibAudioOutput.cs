using Raylib_cs;
using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Core;
using static Raylib_cs.Raylib;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Plays the engine's voices on the sound device. Each clip becomes one sound the first time it is
/// heard; voices that overlap it play on aliases of that sound (shared samples), kept in a small
/// pool per clip. Without a device it says so once and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Idle aliases kept per clip for the next overlap; the rest are unloaded.</summary>
    private const int SpareAliases = 2;

    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioClip, List<Sound>> _aliases = new();
    private readonly Dictionary<int, Sound> _voices = new();
    private bool _ready;

    public RaylibAudioOutput(bool verbose = false)
    {
        // A missing device is reported below in one line, not in raylib's and ALSA's words.
        if (verbose)
        {
            RaylibTraceLog.Apply(verbose);
            InitAudioDevice();
        }
        else
        {
            SetTraceLogLevel(TraceLogLevel.Error);
            AlsaErrorSilencer.While(InitAudioDevice);
            RaylibTraceLog.Apply(verbose);
        }
        _ready = IsAudioDeviceReady();
        if (!_ready) Log.Warning("no sound device; playing silently");
    }

    /// <summary>True while a sound device is open.</summary>
    public bool IsReady => _ready;

    public void StartVoice(int voiceId, AudioClip clip, float volume)
    {
        if (!_ready || clip.Samples.Length == 0) return;
        ForgetFinishedVoices();
        var sound = FreeSound(clip);
        SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        PlaySound(sound);
        _voices[voiceId] = sound;
    }

    public void StopVoice(int voiceId)
    {
        if (!_ready) return;
        if (_voices.Remove(voiceId, out var sound)) StopSound(sound);
    }

    public void SetMasterVolume(float volume)
    {
        if (_ready) Raylib_cs.Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Unloads every sound and closes the device.</summary>
    public void Dispose()
    {
        if (!_ready) return;
        _ready = false;
        foreach (var pool in _aliases.Values)
            foreach (var alias in pool) UnloadSoundAlias(alias);
        foreach (var sound in _sounds.Values) UnloadSound(sound);
        _aliases.Clear();
        _sounds.Clear();
        _voices.Clear();
        CloseAudioDevice();
    }

    /// <summary>A sound of the clip that is not playing: the clip's own, an idle alias, or a new alias.</summary>
    private Sound FreeSound(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var main))
        {
            main = Load(clip);
            _sounds.Add(clip, main);
            _aliases.Add(clip, new List<Sound>(4));
            return main;
        }
        if (!IsSoundPlaying(main)) return main;

        var pool = _aliases[clip];
        Sound? free = null;
        int idle = 0;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            if (IsSoundPlaying(pool[i])) continue;
            if (free == null) { free = pool[i]; continue; }
            if (++idle <= SpareAliases) continue;
            UnloadSoundAlias(pool[i]);
            pool.RemoveAt(i);
        }
        if (free is { } reuse) return reuse;
        var alias = LoadSoundAlias(main);
        pool.Add(alias);
        return alias;
    }

    /// <summary>Voices whose sound has ended drop out, so a later stop cannot cut off whoever reuses the sound.</summary>
    private void ForgetFinishedVoices()
    {
        foreach (var (id, sound) in _voices)
            if (!IsSoundPlaying(sound)) _voices.Remove(id);
    }

    private static Sound Load(AudioClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // raylib converts the samples into a buffer of its own, so the array need not outlive the call.
            return LoadSoundFromWave(wave);
        }
    }
}
