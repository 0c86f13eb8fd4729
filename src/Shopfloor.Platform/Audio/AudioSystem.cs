using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Audio;

/// <summary>
/// Keeps track of every voice by simulation frames, so what is playing is the same with or without
/// a sound device, and passes starts and stops to the output.
/// </summary>
public sealed class AudioSystem
{
    private readonly IAudioOutput _output;
    private readonly List<AudioVoice> _voices = new(16);
    private int _nextVoiceId = 1;
    private bool _muted;
    private float _volume = 1f;

    internal AudioSystem(IAudioOutput output) => _output = output;

    public IAudioOutput Output => _output;

    /// <summary>Silences the output; voices still start and end as usual.</summary>
    public bool muted
    {
        get => _muted;
        set
        {
            _muted = value;
            _output.SetMasterVolume(value ? 0f : _volume);
        }
    }

    /// <summary>The loudness of every sound, 0 (silent) to 1 (as made); muting keeps it for unmuting.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            _output.SetMasterVolume(_muted ? 0f : _volume);
        }
    }

    /// <summary>The voices sounding in the current frame.</summary>
    public IReadOnlyList<AudioVoice> PlayingVoices
    {
        get
        {
            Prune();
            return _voices;
        }
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volume, bool oneShot)
    {
        Prune();
        int now = Engine.Current.FrameCount;
        var voice = new AudioVoice(_nextVoiceId++, source, clip, oneShot, now, now + Math.Max(1, clip.LengthInFrames));
        _voices.Add(voice);
        _output.StartVoice(voice.Id, clip, volume);
        return voice;
    }

    internal void Stop(int voiceId)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id != voiceId) continue;
            _voices.RemoveAt(i);
            _output.StopVoice(voiceId);
            return;
        }
    }

    internal bool IsPlaying(int voiceId)
    {
        Prune();
        foreach (var v in _voices)
            if (v.Id == voiceId) return true;
        return false;
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source != source) continue;
            _output.StopVoice(_voices[i].Id);
            _voices.RemoveAt(i);
        }
    }

    internal void StopAll()
    {
        foreach (var v in _voices) _output.StopVoice(v.Id);
        _voices.Clear();
    }

    private void Prune()
    {
        int now = Engine.Current.FrameCount;
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].EndFrame <= now) _voices.RemoveAt(i);
    }
}
