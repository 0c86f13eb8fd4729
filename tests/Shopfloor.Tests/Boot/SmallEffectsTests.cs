/*
 * Covers small self-contained effects against a running store: sound voices, the turning clock
 * hand and the effect object that destroys itself. The tests start the store scene, trigger the
 * effect directly and step an exact number of frames, at 60 to the second. Sounds are judged by
 * the voices the engine's audio still has playing, picked out by clip.
 */
using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;

namespace Shopfloor.Tests.Boot;

public class SmallEffectsTests
{
    private static List<AudioVoice> Voices(HeadlessHost host, AudioClip clip) =>
        host.Engine.Audio.PlayingVoices.Where(v => v.Clip == clip).ToList();

    [Fact]
    public void Overlay_effects_stack_and_door_sounds_replace_each_other()
    {
        using var host = GameHost.StartInMain();
        var sound = SoundManager.Instance!;

        // Two Poofs in the same frame give two voices, so an overlay neither restarts nor replaces
        // an earlier one of the same clip.
        sound.PlaySfx(SoundManager.SfxType.Poof);
        sound.PlaySfx(SoundManager.SfxType.Poof);
        sound.PlaySfx(SoundManager.SfxType.DoorOpen);
        Assert.Equal(2, Voices(host, sound.sfxPoof!).Count);
        Assert.Single(Voices(host, sound.sfxDoorOpen!));

        host.Step(3);
        sound.PlaySfx(SoundManager.SfxType.Cashier);
        sound.PlaySfx(SoundManager.SfxType.DoorClose);
        // The closing sound cut off the opening one, while the Poofs from three frames earlier
        // play on. The doors share one voice; overlays don't touch it.
        Assert.Empty(Voices(host, sound.sfxDoorOpen!));
        Assert.Single(Voices(host, sound.sfxDoorClose!));
        Assert.Equal(2, Voices(host, sound.sfxPoof!).Count);
        Assert.Single(Voices(host, sound.sfxCashier!));

        sound.PlaySfx(SoundManager.SfxType.DoorOpen);
        Assert.Empty(Voices(host, sound.sfxDoorClose!));
        Assert.Single(Voices(host, sound.sfxDoorOpen!));
    }

    /// <summary>
    /// 42 stands for a value with no effect behind it: C# lets an int be cast to an enum unchecked,
    /// so PlaySfx has to cope with it.
    /// </summary>
    [Theory]
    [InlineData(SoundManager.SfxType.None)]
    [InlineData((SoundManager.SfxType)42)]
    public void Unknown_and_none_effects_play_nothing(SoundManager.SfxType type)
    {
        using var host = GameHost.StartInMain();
        SoundManager.Instance!.PlaySfx(type);
        Assert.Empty(host.Engine.Audio.PlayingVoices);
    }

    [Fact]
    public void An_overlay_voice_ends_when_its_clip_has_played()
    {
        using var host = GameHost.StartInMain();
        var sound = SoundManager.Instance!;
        sound.PlaySfx(SoundManager.SfxType.Poof);
        host.Step(sound.sfxPoof!.LengthInFrames - 1);
        Assert.Single(Voices(host, sound.sfxPoof));
        host.Step();
        Assert.Empty(Voices(host, sound.sfxPoof));
    }

    [Fact]
    public void A_clock_turns_one_degree_a_frame_about_its_own_z_axis()
    {
        using var host = GameHost.StartInMain();
        var hand = new GameObject("hand");
        // The tilt about Y makes the hand's own z axis differ from the world's. A turn about the
        // world axis would not leave X at 0 and Y at 30.
        hand.transform.localEulerAngles = new System.Numerics.Vector3(0f, 30f, 0f);
        hand.AddComponent<Clock>();
        host.Step(90);
        var e = hand.transform.localEulerAngles;
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(30f, e.Y, 2);
        Assert.Equal(90f, e.Z, 2);
    }

    [Fact]
    public void An_effect_removes_itself_1_6_seconds_after_it_starts()
    {
        using var host = GameHost.StartInMain();
        var fx = new GameObject("fx");
        fx.AddComponent<FxAutoDestroy>();
        // 1.6 s is 96 frames: after 95 the object must still exist, and the next step destroys it.
        host.Step(95);
        Assert.False(fx.IsDestroyed);
        host.Step();
        Assert.True(fx.IsDestroyed);
    }
}
