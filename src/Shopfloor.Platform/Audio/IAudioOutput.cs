namespace Shopfloor.Platform.Audio;

/// <summary>Where voices are heard. The engine decides what plays and for how long; an output only mirrors it.</summary>
public interface IAudioOutput
{
    void StartVoice(int voiceId, AudioClip clip, float volume);
    void StopVoice(int voiceId);
    void SetMasterVolume(float volume);
}
