/*
 * Blends all three axes by one eased factor: from 0 to 8, 0.25 yields 2.
 */
using System.Numerics;

namespace Shopfloor.Platform.Tweening;

internal sealed class Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    : ValueTween<Vector3>(getter, setter, end, duration)
{
    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}
