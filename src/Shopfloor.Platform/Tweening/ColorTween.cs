/*
 * Blends colours for ValueTween without clamping, so a t beyond 0–1 extrapolates past either end.
 */
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Tweening;

internal sealed class ColorTween(Func<Color> getter, Action<Color> setter, Color end, float duration)
    : ValueTween<Color>(getter, setter, end, duration)
{
    protected override Color Lerp(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
}
