using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Tweening;

namespace Shopfloor.Bench;

/// <summary>The engine's own cost: a stress scene of 2,000 objects with a per-frame component and 500 running tweens.</summary>
public static class EngineBench
{
    public const int Objects = 2000;
    public const int RunningTweens = 500;

    /// <summary>A per-frame component that does what small game components do: read state, move a little.</summary>
    private sealed class Bobber : Component
    {
        private int _frames;

        protected override void Update()
        {
            _frames++;
            if ((_frames & 7) == 0) transform.localPosition += new Vector3(0f, (_frames & 8) == 0 ? 0.01f : -0.01f, 0f);
        }
    }

    public static void Run(Report report)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 7 });
        var root = new GameObject("stress").transform;
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("o" + i, root);
            go.transform.localPosition = new Vector3(i % 50, 0f, i / 50);
            go.AddComponent<Bobber>();
            if (i < RunningTweens)
                go.transform.LocalMoveYTo(1f, 0.5f + (i % 10) * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        }

        var (us, bytes) = FrameTimer.Measure(host.Engine.Step);
        report.Figure("engine.frame_us", us, "us");
        report.Figure("engine.frame_budget_ratio", us / FrameTimer.FrameBudgetMicroseconds, "ratio");
        report.Figure("engine.alloc_bytes_per_frame", bytes, "bytes");
    }
}
