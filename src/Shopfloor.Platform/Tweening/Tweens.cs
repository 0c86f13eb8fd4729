using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Tweening;

/// <summary>Creates tweens and delayed calls in the current run. They first step in the frame's tween step.</summary>
public static class Tweens
{
    /// <summary>Tweens and delayed calls still running (neither killed nor completed).</summary>
    public static int ActiveCount => Runner.ActiveCount;

    /// <summary>Animates a float from its value when the tween first plays to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Runner.Add(new FloatTween(getter, setter, end, duration));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Runner.Add(new Vector2Tween(getter, setter, end, duration));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Runner.Add(new Vector3Tween(getter, setter, end, duration));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Runner.Add(new ColorTween(getter, setter, end, duration));

    /// <summary>Runs <paramref name="callback"/> once, <paramref name="delay"/> seconds from now; never if <paramref name="link"/> goes first.</summary>
    public static Tween DelayedCall(float delay, Action callback, GameObject? link = null) =>
        Runner.Add(new DelayedCall(delay, callback, link));

    /// <summary>
    /// Like <see cref="DelayedCall"/>, for a call nobody needs to hold: the runner reuses its spent
    /// calls, so a callback kept in a field schedules without allocating.
    /// </summary>
    public static void Schedule(float delay, Action callback, GameObject? link = null) => Runner.Schedule(delay, callback, link);

    internal static Tween Shake(Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut) =>
        Runner.Add(new ShakeTween(target, duration, strength, vibrato, randomness, snapping, fadeOut));

    private static TweenRunner Runner => Engine.Current.Tweens;
}
