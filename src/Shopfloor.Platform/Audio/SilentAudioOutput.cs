namespace Shopfloor.Platform.Audio;

/// <summary>Plays nothing: headless runs and machines without a sound device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void StartVoice(int voiceId, AudioClip clip, float volume) { }
    public void StopVoice(int voiceId) { }
    public void SetMasterVolume(float volume) { }
}
