/*
 * Turns a tween's linear progress into the eased position that Tween.Advance hands to Interpolate,
 * statelessly, with each curve giving 0 at 0 and 1 at 1.
 */
namespace Shopfloor.Platform.Tweening;

/// <summary>The standard easing formulas, mapping progress 0–1 to curve value (back curves overshoot).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    /// <summary>The curve's value at progress <paramref name="t"/>, clamped to 0–1 first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Only the input is limited; back curves still return values outside 0–1, so consumers
        // must accept them.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                // Mirrors the first half: t = 0.75 gives q = 0.5 and returns 0.875.
                float q = -2f * t + 2f;
                return 1f - q * q / 2f;
            case Ease.InBack:
                // Dips below zero first: t = 0.5 gives about −0.088.
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            case Ease.InOutBack:
                float s = 2f * t;
                // Both halves give 0.5 at t = 0.5, so the curve has no jump there.
                if (t < 0.5f) return s * s * ((BackOvershootInOut + 1f) * s - BackOvershootInOut) / 2f;
                float r = s - 2f;
                return (r * r * ((BackOvershootInOut + 1f) * r + BackOvershootInOut) + 2f) / 2f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown curve.");
        }
    }
}
