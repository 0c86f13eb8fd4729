/*
 * Checks what happens to tweens and delayed calls when the object they are tied to is destroyed,
 * or when a scene load clears them. Each test builds a headless host, starts its tweens, steps a
 * fixed number of frames and looks at callbacks, IsActive and the shared Tweens.ActiveCount. Two
 * tests cover scheduled calls, which return no handle here, so they can be judged only by which
 * callbacks ran or by what the garbage collector can free.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Tweening;

namespace Shopfloor.Tests.Tweening;

public class TweenLinkTests
{
    // Destroyed after 5 steps, the object is only marked when the call falls due in the 6th.
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_delayed_call_on_an_object_destroyed_before_it_is_due_never_runs(int stepsBeforeDestroy)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("fx");
        bool ran = false;
        // 0.1 s is 6 steps, so after 5 the call is still pending.
        var call = Tweens.DelayedCall(0.1f, () => ran = true, go);
        host.Step(stepsBeforeDestroy);
        go.Destroy();
        host.Step(10);
        Assert.False(ran);
        Assert.False(call.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_scheduled_call_reused_after_its_object_went_keeps_nothing_of_its_last_use()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("fx");
        var ran = new List<string>();
        Tweens.Schedule(0.1f, () => ran.Add("first"), go);
        go.Destroy();
        host.Step(10);
        // No object is passed this time. If a reused entry still held the destroyed one, these
        // callbacks would be dropped as the first was.
        Tweens.Schedule(0.1f, () => ran.Add("second"));
        Tweens.Schedule(0.2f, () => ran.Add("third"));
        host.Step(6);
        Assert.Equal(["second"], ran);
        host.Step(6);
        Assert.Equal(["second", "third"], ran);
    }

    [Fact]
    public void A_spent_scheduled_call_waiting_for_reuse_holds_nothing_of_its_callback()
    {
        using var host = new HeadlessHost();
        // Once the helper returns, only the scheduled callback can still lead to the array, so its
        // collection shows that the callback was let go.
        var captured = ScheduleHolding();
        host.Step(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(captured.IsAlive);
    }

    /// <summary>
    /// Inlining would put the array in the caller's frame, where a leftover local could keep it
    /// alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ScheduleHolding()
    {
        var scene = new byte[1024];
        Tweens.Schedule(0f, () => scene[0]++);
        return new WeakReference(scene);
    }

    [Fact]
    public void A_tween_whose_update_destroys_its_object_never_completes()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("text");
        bool completed = false;
        // The duration is a single step, so the update that destroys the object is also the one
        // after which completion would be due.
        go.transform.LocalMoveYTo(2f, 1 / 60f).OnUpdate(go.Destroy).OnComplete(() => completed = true);
        host.Step(2);
        Assert.True(go.IsDestroyed);
        Assert.False(completed);
    }

    [Fact]
    public void Every_object_tween_dies_with_its_object()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("box");
        var camera = go.AddComponent<Shopfloor.Platform.Rendering.Camera>();
        Tween[] tweens =
        [
            go.transform.MoveTo(new(1f, 2f, 3f), 1f),
            go.transform.LocalMoveTo(new(1f, 2f, 3f), 1f),
            go.transform.LocalMoveXTo(1f, 1f),
            go.transform.LocalMoveYTo(1f, 1f),
            go.transform.LocalMoveZTo(1f, 1f),
            go.transform.ScaleTo(new(2f, 2f, 2f), 1f),
            go.transform.LocalRotateTo(new(0f, 90f, 0f), 1f),
            go.transform.ShakePosition(1f, new(1f, 1f, 1f)),
            camera.OrthoSizeTo(8f, 1f),
        ];
        host.Step(5);
        go.Destroy();
        // Checked before any further step: the tweens must be inactive as soon as Destroy returns,
        // while the count is read only after one more step.
        Assert.All(tweens, t => Assert.False(t.IsActive));
        host.Step(1);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_scene_load_kills_every_tween_without_completing_it()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("store", () => { });
        host.Engine.LoadFirstScene("store");
        bool completed = false;
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.5f).OnComplete(() => completed = true);
        SceneManager.LoadScene("store");
        host.Step(40);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        // The tween moves 1 over 30 steps, so 1/30 means it took exactly one step after LoadScene
        // was called and none after that.
        Assert.Equal(1f / 30f, value, 4);
    }
}
