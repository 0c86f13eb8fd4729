using Shopfloor.Platform.Audio;

namespace Shopfloor;

/// <summary>The five effects, synthesised once per run.</summary>
public static class SoundEffects
{
    /// <summary>A till's "ka-ching": a drawer click, then two bright bell strikes.</summary>
    public static AudioClip Cashier() => new ClipSynth(0.75f)
        .Noise(0f, 0.05f, 6000f, 2000f, 0.5f, decay: 40f)
        .Tone(0.03f, 0.7f, 1318.5f, 1318.5f, 0.5f, decay: 5f)
        .Tone(0.03f, 0.7f, 2637f, 2637f, 0.2f, decay: 7f)
        .Tone(0.12f, 0.62f, 1760f, 1760f, 0.55f, decay: 4.5f)
        .Tone(0.12f, 0.62f, 3520f, 3520f, 0.18f, decay: 7f)
        .ToClip("sfxCashier");

    /// <summary>A van backing up: three steady beeps.</summary>
    public static AudioClip Backup()
    {
        var synth = new ClipSynth(1.35f);
        for (int i = 0; i < 3; i++)
            synth.Tone(i * 0.45f, 0.25f, 1040f, 1040f, 0.5f, Waveform.Square, decay: 0.5f, attack: 0.01f);
        return synth.ToClip("sfxBackup", 0.6f);
    }

    /// <summary>A soft puff of air that darkens as it fades.</summary>
    public static AudioClip Poof() => new ClipSynth(0.4f)
        .Noise(0f, 0.4f, 3500f, 250f, 1f, decay: 9f, attack: 0.01f)
        .Tone(0f, 0.25f, 320f, 120f, 0.35f, decay: 12f)
        .ToClip("sfxPoof");

    /// <summary>The sliding door opening: a rising whoosh over a gentle motor hum.</summary>
    public static AudioClip DoorOpen() => new ClipSynth(0.7f)
        .Noise(0f, 0.7f, 300f, 1600f, 0.8f, decay: 2.5f, attack: 0.08f)
        .Tone(0f, 0.7f, 150f, 230f, 0.3f, Waveform.Triangle, decay: 2.5f, attack: 0.05f)
        .ToClip("sfxDoorOpen", 0.5f);

    /// <summary>The sliding door closing: a falling whoosh that ends in a soft bump.</summary>
    public static AudioClip DoorClose() => new ClipSynth(0.7f)
        .Noise(0f, 0.6f, 1600f, 300f, 0.8f, decay: 2.5f, attack: 0.05f)
        .Tone(0f, 0.6f, 230f, 150f, 0.3f, Waveform.Triangle, decay: 2.5f, attack: 0.05f)
        .Tone(0.55f, 0.15f, 90f, 60f, 0.6f, decay: 20f)
        .ToClip("sfxDoorClose", 0.5f);
}
