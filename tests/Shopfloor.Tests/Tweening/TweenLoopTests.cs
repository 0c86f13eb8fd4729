/*
 * Checks looping tweens by stepping a headless host and comparing the value with hand-worked
 * numbers. One test plays a finite loop in both loop types and confirms a single completion; the
 * other runs an endless loop until it is killed.
 */
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Tweening;

namespace Shopfloor.Tests.Tweening;

public class TweenLoopTests
{
    /// <summary>
    /// Step counts from the start, not gaps; 6, 12 and 24 fall on the ends of plays.
    /// </summary>
    private static readonly int[] Frames = [2, 6, 8, 12, 23, 24];

    // Four plays of 0 → 10 over 0.1 s (6 steps each), read at the frames above.
    [Theory]
    [InlineData(LoopType.Restart, new[] { 3.3333f, 0f, 3.3333f, 0f, 8.3333f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 3.3333f, 10f, 6.6667f, 0f, 1.6667f, 0f })]
    public void Loops_replay_from_the_start_or_go_back_and_forth_and_complete_once(LoopType type, float[] expected)
    {
        using var host = new HeadlessHost();
        float value = 0f;
        int completions = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 0.1f).SetLoops(4, type).OnComplete(() => completions++);
        int frame = 0;
        for (int i = 0; i < Frames.Length; i++)
        {
            // Steps only the difference. Frame 8 is 2 steps into the second play: 10 × 2/6 =
            // 3.3333 for Restart, 10 − 3.3333 = 6.6667 for Yoyo.
            host.Step(Frames[i] - frame);
            frame = Frames[i];
            Assert.Equal(expected[i], value, 3);
        }
        Assert.Equal(expected[^1], value);
        host.Step(30);
        Assert.Equal(expected[^1], value);
        Assert.Equal(4, tween.CompletedLoops);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_forever_loop_never_completes_until_it_is_killed()
    {
        using var host = new HeadlessHost();
        float value = 0f;
        bool completed = false;
        var tween = Tweens.To(() => value, v => value = v, 10f, 0.1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // 603 = 100 × 6 + 3: halfway through a forward play, hence 5.
        host.Step(603);
        Assert.True(tween.IsPlaying);
        Assert.Equal(100, tween.CompletedLoops);
        Assert.Equal(5f, value, 3);
        tween.Kill();
        host.Step(10);
        Assert.Equal(5f, value, 3);
        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
