/*
 * Compares Easing.Evaluate with known values for seven curves, each at the start, a quarter, the
 * middle and the end.
 */
using Shopfloor.Platform.Tweening;

namespace Shopfloor.Tests.Tweening;

public class EasingTests
{
    // Expected values worked out by hand from the standard formulas (back overshoot c = 1.70158,
    // in-out back c × 1.525 = 2.5949095).
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.InQuad, 0f, 0f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InQuad, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.InOutQuad, 0f, 0f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 1f, 1f)]
    [InlineData(Ease.InBack, 0f, 0f)]
    [InlineData(Ease.InBack, 0.25f, -0.0641365625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174096875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InOutBack, 0f, 0f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.09968184375f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 1f, 1f)]
    public void Each_curve_has_its_standard_value(Ease ease, float t, float expected)
    {
        // InBack at 0.5 is 2.70158 × 0.125 − 1.70158 × 0.25 = −0.0876975, and OutBack mirrors it
        // as 1 + 0.0876975. Back curves thus leave the range 0 to 1, and clamping the result would
        // break them. Five decimals leave room for float rounding, which the hand-worked values do
        // not have.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }
}
