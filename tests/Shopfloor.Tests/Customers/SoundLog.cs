using Shopfloor.Platform.Audio;

namespace Shopfloor.Tests.Customers;

/// <summary>An audio output that remembers every clip started, in order.</summary>
internal sealed class SoundLog : IAudioOutput
{
    public readonly List<AudioClip> Started = new();

    public void StartVoice(int voiceId, AudioClip clip, float volume) => Started.Add(clip);

    public void StopVoice(int voiceId)
    {
    }

    /// <summary>The loudness last given to the output as a whole.</summary>
    public float MasterVolume { get; private set; } = 1f;

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    /// <summary>The door sounds started so far, as "open" and "close".</summary>
    public List<string> DoorSounds() =>
        Started.Where(c => c == SoundLibrary.DoorOpen || c == SoundLibrary.DoorClose)
            .Select(c => c == SoundLibrary.DoorOpen ? "open" : "close")
            .ToList();
}
