using Shopfloor.Platform.Audio;

namespace Shopfloor;

/// <summary>The effect clips, made once per process and shared by every scene load (hosts upload each clip once).</summary>
internal static class SoundLibrary
{
    private static readonly Lazy<AudioClip> CashierClip = new(SoundEffects.Cashier);
    private static readonly Lazy<AudioClip> BackupClip = new(SoundEffects.Backup);
    private static readonly Lazy<AudioClip> PoofClip = new(SoundEffects.Poof);
    private static readonly Lazy<AudioClip> DoorOpenClip = new(SoundEffects.DoorOpen);
    private static readonly Lazy<AudioClip> DoorCloseClip = new(SoundEffects.DoorClose);

    public static AudioClip Cashier => CashierClip.Value;
    public static AudioClip Backup => BackupClip.Value;
    public static AudioClip Poof => PoofClip.Value;
    public static AudioClip DoorOpen => DoorOpenClip.Value;
    public static AudioClip DoorClose => DoorCloseClip.Value;
}
