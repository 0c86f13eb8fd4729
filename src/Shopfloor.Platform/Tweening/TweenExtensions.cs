using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor.Platform.Tweening;

/// <summary>Tweens of transforms, cameras and materials. Each dies with the object it animates.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="world"/>.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 world, float duration) =>
        Tweens.To(() => transform.position, v => transform.position = v, world, duration).SetLink(transform.gameObject);

    public static Tween LocalMoveTo(this Transform transform, Vector3 local, float duration) =>
        Tweens.To(() => transform.localPosition, v => transform.localPosition = v, local, duration).SetLink(transform.gameObject);

    /// <summary>Moves the local X alone; the other two axes stay free for other code to change meanwhile.</summary>
    public static Tween LocalMoveXTo(this Transform transform, float x, float duration) =>
        Tweens.To(() => transform.localPosition.X, v => transform.localPosition = transform.localPosition with { X = v }, x, duration)
            .SetLink(transform.gameObject);

    public static Tween LocalMoveYTo(this Transform transform, float y, float duration) =>
        Tweens.To(() => transform.localPosition.Y, v => transform.localPosition = transform.localPosition with { Y = v }, y, duration)
            .SetLink(transform.gameObject);

    public static Tween LocalMoveZTo(this Transform transform, float z, float duration) =>
        Tweens.To(() => transform.localPosition.Z, v => transform.localPosition = transform.localPosition with { Z = v }, z, duration)
            .SetLink(transform.gameObject);

    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        Tweens.To(() => transform.localScale, v => transform.localScale = v, scale, duration).SetLink(transform.gameObject);

    /// <summary>
    /// Turns to local Euler angles in degrees. The angles are interpolated as numbers from the current
    /// ones (each in [0, 360)), so a target of 360 on an axis at 0 makes a full turn.
    /// </summary>
    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Tweens.To(() => transform.localEulerAngles, v => transform.localEulerAngles = v, eulerDegrees, duration).SetLink(transform.gameObject);

    /// <summary>
    /// Shakes the local position by random offsets, about <paramref name="vibrato"/> per second (at
    /// least two), each within <paramref name="strength"/> on every axis and bent off the strength's
    /// line by up to <paramref name="randomness"/> degrees; the shake ends exactly where it began.
    /// </summary>
    /// <param name="snapping">Rounds the shaken position to whole units.</param>
    /// <param name="fadeOut">Lets the strength die away over the shake.</param>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens.Shake(transform, duration, strength, vibrato, randomness, snapping, fadeOut).SetLink(transform.gameObject);

    public static Tween OrthoSizeTo(this Camera camera, float size, float duration) =>
        Tweens.To(() => camera.orthographicSize, v => camera.orthographicSize = v, size, duration).SetLink(camera.gameObject);

    /// <summary>Fades the material's colour; a material belongs to no object, so pass the one it should die with.</summary>
    public static Tween ColorTo(this Material material, Color color, float duration, GameObject? link = null) =>
        Tweens.To(() => material.color, v => material.color = v, color, duration).SetLink(link);
}
