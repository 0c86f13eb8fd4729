using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Audio;

/// <summary>
/// Plays clips. <see cref="Play"/> plays the source's own clip, replacing whatever of its own was
/// playing; <see cref="PlayOneShot"/> overlays a clip, and overlays never cut each other off.
/// </summary>
public sealed class AudioSource : Component
{
    private int _mainVoice;

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;

    /// <summary>True while the source's own clip is sounding.</summary>
    public bool isPlaying => _mainVoice != 0 && Engine.Current.Audio.IsPlaying(_mainVoice);

    public void Play()
    {
        var audio = Engine.Current.Audio;
        if (_mainVoice != 0) audio.Stop(_mainVoice);
        _mainVoice = 0;
        if (clip == null) return;
        _mainVoice = audio.Start(this, clip, volume, oneShot: false).Id;
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f) =>
        Engine.Current.Audio.Start(this, oneShot, volume * volumeScale, oneShot: true);

    public void Stop()
    {
        if (_mainVoice != 0) Engine.Current.Audio.Stop(_mainVoice);
        _mainVoice = 0;
    }

    internal override void Unregister() => Engine.Current.Audio.StopSource(this);
}
