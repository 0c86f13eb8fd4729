/*
 * Each method hands Tweens.To a getter and setter over one property. The start value is read when
 * the tween first plays, not at the call, and every step writes the whole value, so of two tweens
 * on one property the later-created wins.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor.Platform.Tweening;

/// <summary>Tweens of UI rectangles and graphics. Each dies with the object it animates.</summary>
public static class UiTweenExtensions
{
    public static Tween SizeDeltaTo(this UiRect rect, Vector2 size, float duration) =>
        Tweens.To(() => rect.sizeDelta, v => rect.sizeDelta = v, size, duration).SetLink(rect.gameObject);

    public static Tween AnchoredPositionTo(this UiRect rect, Vector2 position, float duration) =>
        Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, position, duration).SetLink(rect.gameObject);

    /// <summary>
    /// Alpha is written along with the colour channels, overwriting a separate fade.
    /// </summary>
    public static Tween ColorTo(this UiGraphic graphic, Color color, float duration) =>
        Tweens.To(() => graphic.color, v => graphic.color = v, color, duration).SetLink(graphic.gameObject);
}
