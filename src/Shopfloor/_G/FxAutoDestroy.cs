using Shopfloor.Platform.Core;
using Shopfloor.Platform.Tweening;

namespace Shopfloor;

/// <summary>Removes a short-lived effect object 1.6 s after it starts.</summary>
public sealed class FxAutoDestroy : Component
{
    public const float Lifetime = 1.6f;

    // Made with the effect, so starting it schedules its end without allocating.
    private readonly Action _destroy;

    public FxAutoDestroy() => _destroy = () => gameObject.Destroy();

    protected override void Start() => Tweens.Schedule(Lifetime, _destroy, gameObject);
}
