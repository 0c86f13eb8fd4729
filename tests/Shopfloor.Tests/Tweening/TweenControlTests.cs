/*
 * Checks what Restart, Kill, Pause and Play do to a tween while it waits, runs or has ended. Each
 * test animates a local variable through a getter and a setter and steps the host by exact frame
 * counts at 60 a second. Most values can be worked out by hand because progress is linear: half
 * the frames give half the way.
 */
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Tweening;

namespace Shopfloor.Tests.Tweening;

public class TweenControlTests
{
    [Fact]
    public void Restart_returns_to_the_captured_start_and_waits_out_the_delay_again()
    {
        using var host = new HeadlessHost();
        float value = 1f;
        int plays = 0;
        // The delay is 6 frames and the run 30.
        var tween = Tweens.To(() => value, v => value = v, 11f, 0.5f).SetDelay(0.1f).OnPlay(() => plays++);
        host.Step(3);
        value = 3f; // the start is read when the delay runs out, not at creation
        host.Step(2);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, plays);
        host.Step(1);
        Assert.True(tween.IsPlaying);
        Assert.Equal(1, plays);
        // 15 of 30 frames cover half the way from the captured 3 to 11, which is 7.
        host.Step(15);
        Assert.Equal(7f, value, 4);

        tween.Restart();
        Assert.Equal(3f, value);
        Assert.False(tween.IsPlaying);
        host.Step(5);
        Assert.Equal(3f, value);
        Assert.Equal(1, plays);
        host.Step(1);
        Assert.Equal(2, plays);
        host.Step(29);
        Assert.True(tween.IsActive);
        host.Step(1);
        Assert.Equal(11f, value);
        Assert.False(tween.IsActive);

        // The tween has completed without SetAutoKill(false), so this Restart does nothing: the
        // value stays at 11 and OnPlay is not called a third time.
        tween.Restart();
        host.Step(40);
        Assert.Equal(11f, value);
        Assert.Equal(2, plays);
    }

    [Fact]
    public void Kill_stops_where_the_tween_is_without_completing()
    {
        using var host = new HeadlessHost();
        float value = 0f;
        bool completed = false;
        var tween = Tweens.To(() => value, v => value = v, 10f, 0.5f).OnComplete(() => completed = true);
        // 10 of 30 frames bring the value to a third of 10, about 3.33.
        host.Step(10);
        float atKill = value;
        tween.Kill();
        host.Step(40);
        Assert.Equal(atKill, value);
        Assert.InRange(atKill, 3.3f, 3.4f);
        Assert.False(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_tween_killed_by_its_own_last_update_never_completes()
    {
        using var host = new HeadlessHost();
        float value = 0f;
        bool completed = false;
        Tween? tween = null;
        // The variable is declared beforehand so that the callback can refer to the tween. The run
        // lasts a single frame, so its only update writes the end value and then kills the tween
        // before OnComplete can be called.
        tween = Tweens.To(() => value, v => value = v, 1f, 1 / 60f).OnUpdate(() => tween!.Kill()).OnComplete(() => completed = true);
        host.Step(2);
        Assert.Equal(1f, value);
        Assert.False(completed);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_and_delay_until_played_or_restarted()
    {
        using var host = new HeadlessHost();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 10f, 0.1f).SetDelay(0.05f).Pause();
        // Delay and run take 3 + 6 frames, so 20 would have finished the tween had it not been
        // paused.
        host.Step(20);
        Assert.Equal(0f, value);
        Assert.False(tween.IsPlaying);
        tween.Play();
        host.Step(2);
        Assert.Equal(0f, value);
        // One of these frames ends the delay and three of the six running frames follow, which
        // gives 5.
        host.Step(4);
        Assert.Equal(5f, value, 4);
        tween.Pause();
        host.Step(20);
        Assert.Equal(5f, value, 4);
        // Restart also resumes a paused tween; the 12 frames cover the delay and the whole run
        // again.
        tween.Restart();
        host.Step(12);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void A_kept_tween_replays_after_completing_until_its_object_goes()
    {
        using var host = new HeadlessHost();
        var go = new Shopfloor.Platform.Core.GameObject("van");
        float value = 0f;
        int completions = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 0.1f).SetAutoKill(false).SetLink(go).OnComplete(() => completions++);
        host.Step(8);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        // A kept tween is no longer active once it has completed, yet Restart can still wake it.
        Assert.False(tween.IsActive);

        tween.Restart();
        Assert.Equal(0f, value);
        host.Step(3);
        Assert.Equal(5f, value, 4);
        host.Step(5);
        Assert.Equal(2, completions);

        // The tween is linked to this object, so after the object is gone Restart has no effect
        // and completions stay at 2.
        go.Destroy();
        host.Step();
        tween.Restart();
        host.Step(8);
        Assert.Equal(2, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_kept_tween_killed_after_completing_never_replays()
    {
        using var host = new HeadlessHost();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 10f, 0.1f).SetAutoKill(false);
        host.Step(8);
        tween.Kill();
        // 3 serves as a mark: a replay would set the value back to 0 and carry it to 10.
        value = 3f;
        tween.Restart();
        host.Step(8);
        Assert.Equal(3f, value);
    }
}
