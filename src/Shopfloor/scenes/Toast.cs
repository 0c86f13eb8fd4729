using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Tweening;

namespace Shopfloor;

/// <summary>A brief word low on the screen, above the buttons ("No room for a shelf"); it takes no clicks and leaves by itself.</summary>
internal static class Toast
{
    public const float ShownSeconds = 2f;

    public static void Show(string message)
    {
        var run = RunState.Current;
        if (run.Toast is { IsDestroyed: false } shown) shown.Destroy();
        var canvas = SceneKit.Canvas("ToastCanvas", sortingOrder: 90);
        var box = SceneKit.Image("Toast", canvas.transform, Palette.TipBack, cornerRadius: 24f);
        box.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 440f), new Vector2(760f, 100f));
        SceneKit.Text("ToastText", box.transform, message, 44f, Palette.TextLight, bold: true).Rect().Stretch();
        run.Toast = canvas.gameObject;
        Tweens.DelayedCall(ShownSeconds, () => canvas.gameObject.Destroy(), canvas.gameObject);
    }
}
