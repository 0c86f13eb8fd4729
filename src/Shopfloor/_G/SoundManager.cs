using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>
/// Plays the game's five sound effects. Cashier rings, van beeps and poofs overlay each other; the
/// door sounds are the source's own clip, so each one cuts off the door sound before it.
/// </summary>
public sealed class SoundManager : Component
{
    public enum SfxType
    {
        None = 0,
        Cashier = 1,
        Backup = 2,
        Poof = 3,
        DoorOpen = 4,
        DoorClose = 5,
    }

    /// <summary>The one of the run; kept by the run, so it outlives a scene reload and never a run.</summary>
    public static SoundManager? Instance
    {
        get => RunState.Find()?.SoundManager;
        private set => RunState.Current.SoundManager = value;
    }

    public AudioClip? sfxCashier;
    public AudioClip? sfxBackup;
    public AudioClip? sfxPoof;
    public AudioClip? sfxDoorOpen;
    public AudioClip? sfxDoorClose;

    private AudioSource? _audioSource;

    protected override void Awake() => Instance = this;

    protected override void Start() => TakeAudioSource();

    public void PlaySfx(SfxType aSfxType)
    {
        switch (aSfxType)
        {
            case SfxType.Cashier: Overlay(sfxCashier); break;
            case SfxType.Backup: Overlay(sfxBackup); break;
            case SfxType.Poof: Overlay(sfxPoof); break;
            case SfxType.DoorOpen: Replace(sfxDoorOpen); break;
            case SfxType.DoorClose: Replace(sfxDoorClose); break;
        }
    }

    private void Overlay(AudioClip? clip)
    {
        if (clip != null) TakeAudioSource().PlayOneShot(clip);
    }

    private void Replace(AudioClip? clip)
    {
        if (clip == null) return;
        var source = TakeAudioSource();
        source.clip = clip;
        source.Play();
    }

    // A request may come before this component's Start (from another object's Start in the same frame).
    private AudioSource TakeAudioSource() =>
        _audioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
}
