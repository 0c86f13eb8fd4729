/*
 * Blends floats for ValueTween; t is not clamped, so overshooting curves pass the end.
 */
namespace Shopfloor.Platform.Tweening;

internal sealed class FloatTween(Func<float> getter, Action<float> setter, float end, float duration)
    : ValueTween<float>(getter, setter, end, duration)
{
    protected override float Lerp(float from, float to, float t) => from + (to - from) * t;
}
