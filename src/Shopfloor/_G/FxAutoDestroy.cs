using Shopfloor.Platform.Core;
using Shopfloor.Platform.Tweening;

namespace Shopfloor;

/// <summary>Removes a short-lived effect object 1.6 s after it starts.</summary>
public sealed class FxAutoDestroy : Component
{
    public const float Lifetime = 1.6f;

    protected override void Start() => Tweens.DelayedCall(Lifetime, gameObject.Destroy, gameObject);
}
