/*
 * Gives ValueTween its unclamped Vector2 blend: from 10 to 20, an eased 1.1 yields 21.
 */
using System.Numerics;

namespace Shopfloor.Platform.Tweening;

internal sealed class Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    : ValueTween<Vector2>(getter, setter, end, duration)
{
    protected override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
}
