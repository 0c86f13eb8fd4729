using Shopfloor.Platform.Input;

namespace Shopfloor.Tests.Input;

public class ShortClickMergerTests
{
    /// <summary>
    /// Frames separated by spaces, each <c>BN:raw=out</c>: B and N the sampled button state before and
    /// now (1 held), raw the device's transitions since the last frame and out what the frame delivers
    /// (d down, u up).
    /// </summary>
    [Theory]
    // A click inside one frame leaves the sample unchanged; the raw pair brings it back.
    [InlineData("00:du=du 00:=")]
    [InlineData("00:dudu=dudu")]
    // Sampled changes agree with the raw stream and are delivered once, not twice.
    [InlineData("01:d=d 11:= 10:u=u 00:=")]
    // A quick click followed by a held press, and a quick release and press while held.
    [InlineData("01:dud=dud 10:u=u")]
    [InlineData("11:ud=ud")]
    // The last transition was read after the sample: it waits a frame, then counts once.
    [InlineData("00:d= 01:=d 10:u=u")]
    [InlineData("01:du=d 10:=u")]
    [InlineData("00:d= 00:u=du")]
    // Without a raw stream the sampled change stands alone.
    [InlineData("01:=d 10:=u 00:=")]
    // A raw stream that disagrees with the samples is dropped; the samples win.
    [InlineData("00:u= 01:ud=d")]
    [InlineData("01:u=d 11:du= 10:=u")]
    // A kept-back transition that the next sample never shows is dropped, not turned into a click.
    [InlineData("00:d= 00:= 00:u= 00:=")]
    public void Every_press_and_release_is_delivered_once_in_order(string frames)
    {
        var merger = new ShortClickMerger();
        var delivered = new List<bool>();
        foreach (var frame in frames.Split(' '))
        {
            bool before = frame[0] == '1', now = frame[1] == '1';
            var parts = frame[3..].Split('=');
            var raw = parts[0].Select(c => c == 'd').ToArray();
            merger.Merge(before, now, raw, delivered);
            Assert.True(parts[1] == Word(delivered), $"{frame} delivered '{Word(delivered)}' in {frames}");
        }
    }

    [Fact]
    public void A_pause_forgets_a_kept_back_press()
    {
        var merger = new ShortClickMerger();
        var delivered = new List<bool>();
        merger.Merge(false, false, new[] { true }, delivered);
        merger.Reset();
        merger.Merge(false, false, new[] { false }, delivered);
        Assert.Empty(delivered);
    }

    private static string Word(List<bool> transitions) => string.Concat(transitions.Select(d => d ? 'd' : 'u'));
}
