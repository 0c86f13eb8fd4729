/*
 * Pins down the exact step in which tweens and delayed calls advance, finish and call back. Each
 * test steps a headless host, where 60 steps make a second, and compares values or the
 * Time.frameCount recorded inside callbacks. The last two tests cover order within a frame: what
 * is created, killed or restarted from an Update or from another tween's callback.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Tweening;

namespace Shopfloor.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// Lets a test run code inside a component's Update: the delegate runs in the next Update and
    /// not again unless it is set anew.
    /// </summary>
    private sealed class RunsOnce : Component
    {
        public Action? Action;

        protected override void Update()
        {
            var action = Action;
            // Cleared before the call, so an action that assigns a new one does not have it wiped
            // afterwards.
            Action = null;
            action?.Invoke();
        }
    }

    // A float from 2 to 12 over 0.5 s (30 steps). Linear is left to the default curve.
    [Theory]
    [InlineData(Ease.Linear, 6, 4f)]
    [InlineData(Ease.Linear, 15, 7f)]
    [InlineData(Ease.Linear, 29, 11.666667f)]
    [InlineData(Ease.Linear, 30, 12f)]
    [InlineData(Ease.OutQuad, 6, 5.6f)]
    [InlineData(Ease.OutQuad, 15, 9.5f)]
    [InlineData(Ease.OutQuad, 29, 11.988889f)]
    [InlineData(Ease.InBack, 6, 1.5354944f)]
    [InlineData(Ease.InBack, 15, 1.123025f)]
    public void A_float_tween_follows_its_curve_frame_by_frame(Ease ease, int frames, float expected)
    {
        using var host = new HeadlessHost();
        float value = 2f;
        var tween = Tweens.To(() => value, v => value = v, 12f, 0.5f);
        if (ease != Tween.DefaultEase) tween.SetEase(ease);
        host.Step(frames);
        // For OutQuad at step 6, t = 6/30 = 0.2 and 1 − 0.8² = 0.36, giving 2 + 10 × 0.36 = 5.6.
        // InBack first goes backwards, so its values lie below the start of 2.
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void A_half_second_tween_completes_on_its_30th_step_on_the_exact_end_value()
    {
        using var host = new HeadlessHost();
        float value = 0f;
        var completedAt = new List<int>();
        var tween = Tweens.To(() => value, v => value = v, 0.3f, 0.5f).SetEase(Ease.OutBack)
            .OnComplete(() => completedAt.Add(Time.frameCount));
        host.Step(29);
        Assert.True(tween.IsActive);
        Assert.NotEqual(0.3f, value);
        // Runs on to step 60, so a second completion would add another entry to the list.
        host.Step(31);
        Assert.Equal(0.3f, value);
        Assert.False(tween.IsActive);
        Assert.Equal([30], completedAt);
    }

    /// <summary>
    /// A zero delay still waits for the next tween step, frame 1. The long one, 45.1 × 60 = 2706,
    /// would expose rounding that builds up over thousands of steps.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(45.1f, 2706)]
    public void A_delayed_call_runs_once_in_the_step_its_delay_runs_out(float delay, int frame)
    {
        using var host = new HeadlessHost();
        var ranAt = new List<int>();
        Tweens.DelayedCall(delay, () => ranAt.Add(Time.frameCount));
        host.Step(frame + 60);
        Assert.Equal([frame], ranAt);
    }

    [Fact]
    public void A_start_delay_and_the_duration_add_up_in_steps()
    {
        using var host = new HeadlessHost();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.5f).SetDelay(0.1f);
        // 6 steps of delay and 30 of movement make 36, so at 35 the tween is one short.
        host.Step(35);
        Assert.True(tween.IsActive);
        host.Step(1);
        Assert.False(tween.IsActive);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_tween_made_in_an_Update_steps_that_frame_and_one_made_during_the_tween_step_waits_a_frame()
    {
        using var host = new HeadlessHost();
        var ranAt = new List<int>();
        // The outer call is made in the Update of frame 1 and runs in that same frame, so tweens
        // step after Update. The inner one is made while tweens step and must wait for frame 2.
        new GameObject("scheduler").AddComponent<RunsOnce>().Action = () =>
            Tweens.DelayedCall(0f, () =>
            {
                ranAt.Add(Time.frameCount);
                Tweens.DelayedCall(0f, () => ranAt.Add(Time.frameCount));
            });
        host.Step(3);
        Assert.Equal([1, 2], ranAt);
    }

    [Fact]
    public void Callbacks_may_kill_restart_and_create_tweens_while_the_runner_steps()
    {
        using var host = new HeadlessHost();
        float value = 0f;
        bool laterCallRan = false;
        var createdAt = new List<int>();
        // Declared ahead because the first callback uses both, though they are assigned only after
        // it is created.
        Tween? later = null;
        Tween? counter = null;
        Tweens.DelayedCall(10 / 60f, () =>
        {
            later!.Kill();
            counter!.Restart();
            Tweens.DelayedCall(0f, () => createdAt.Add(Time.frameCount));
        });
        // Due in the same step as the call above, which must still be able to stop it.
        later = Tweens.DelayedCall(10 / 60f, () => laterCallRan = true);
        // Counts one unit per frame; a restart by a callback puts it back to 0 and it resumes next frame.
        counter = Tweens.To(() => value, v => value = v, 60f, 1f);

        host.Step(10);
        Assert.Equal(0f, value);
        host.Step(1);
        Assert.Equal(1f, value, 4);
        host.Step(1);
        Assert.False(laterCallRan);
        Assert.Equal([11], createdAt);
        // Only the restarted counter is left; the killed and finished calls no longer count.
        Assert.Equal(1, Tweens.ActiveCount);
    }
}
