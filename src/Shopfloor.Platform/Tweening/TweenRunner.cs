using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Tweening;

/// <summary>Runs the run's tweens and delayed calls, once per frame after the Updates.</summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;

    internal TweenRunner(Engine engine) => _engine = engine;

    internal void Step() { _ = _engine; }
    internal void KillLinked(GameObject go) { _ = go; }
    internal void KillAll() { }
}
