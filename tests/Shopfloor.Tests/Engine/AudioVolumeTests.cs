/*
 * Checks that muting sends a master volume of 0 to the output without losing the volume that was
 * set, even one set while muted.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Tests.Customers;

namespace Shopfloor.Tests.Engine;

public class AudioVolumeTests
{
    [Fact]
    public void Muting_silences_the_output_and_unmuting_brings_back_the_volume_set_meanwhile()
    {
        var output = new SoundLog();
        using var host = new HeadlessHost(new EngineOptions { AudioOutput = output });
        var audio = host.Engine.Audio;

        audio.volume = 0.4f;
        Assert.Equal(0.4f, output.MasterVolume);
        audio.muted = true;
        Assert.Equal(0f, output.MasterVolume);
        audio.volume = 0.7f;
        Assert.Equal(0f, output.MasterVolume);
        audio.muted = false;
        Assert.Equal(0.7f, output.MasterVolume);

        // Values outside 0 to 1 move to the nearer limit, and NaN, which no comparison can place,
        // becomes full volume.
        foreach (var (given, kept) in new[] { (-1f, 0f), (3f, 1f), (float.NaN, 1f) })
        {
            audio.volume = given;
            Assert.Equal(kept, audio.volume);
        }
    }
}
