using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>What shows at 10 PM: the store is closing.</summary>
internal static class ClosingBanner
{
    public static GameObject Build(Transform canvas)
    {
        var banner = SceneKit.Image("ClosingTime", canvas, Palette.Accent, cornerRadius: 30f);
        banner.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(620f, 110f));
        SceneKit.Text("ClosingText", banner.transform, "Closing time!", 60f, Palette.BootBackground, bold: true).Rect().Stretch();
        banner.gameObject.SetActive(false);
        return banner.gameObject;
    }
}
