/*
 * Measures the bytes allocated on the current thread while tweens step and while delayed calls are
 * scheduled over and over. Each test does its setup and a warm-up first, so that only the steady
 * state is measured, and counts callbacks to prove that work was really done.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Tweening;

namespace Shopfloor.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Stepping_tweens_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("box");
        var camera = go.AddComponent<Camera>();
        var material = new Material("m", Color.White);
        float value = 0f;
        int calls = 0;
        Tweens.To(() => value, v => value = v, 1f, 0.2f).SetEase(Ease.InOutBack).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => calls++);
        go.transform.LocalMoveTo(Vector3.One, 0.5f).SetDelay(0.3f).OnPlay(() => calls++);
        go.transform.ShakePosition(1f, Vector3.One).SetLoops(3);
        camera.OrthoSizeTo(8f, 0.4f);
        material.ColorTo(Color.Black, 0.3f, go).SetLoops(-1);
        Tweens.DelayedCall(0f, () => calls++);
        Tweens.DelayedCall(1f, () => calls++, go);
        host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the tweens alone, so the rest of the engine's frame stays out of the measurement.
        // 120 steps are two seconds: the delayed move starts and ends within them, so those
        // moments must not allocate either.
        for (int i = 0; i < 120; i++) host.Engine.Tweens.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(calls > 120);
    }

    [Fact]
    public void Scheduling_again_reuses_spent_calls_and_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bubble");
        int calls = 0;
        Action count = () => calls++;
        void Round()
        {
            // The calls fall due over 0 to 7 frames, and ten steps let all eight run out before
            // the next round needs them again.
            for (int i = 0; i < 8; i++) Tweens.Schedule(i / 60f, count, go);
            for (int i = 0; i < 10; i++) host.Engine.Tweens.Step();
        }
        Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < 20; r++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One warm-up round and 20 measured ones, eight calls each: 168.
        Assert.Equal(21 * 8, calls);
    }
}
