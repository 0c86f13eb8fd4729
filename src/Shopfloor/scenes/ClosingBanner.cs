using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>What shows at 10 PM: the store is closing, and the button that closes it for the day.</summary>
internal static class ClosingBanner
{
    /// <summary>
    /// Builds the closing-time object, hidden until the game shows it. The button takes the bottom
    /// row, which the promote and delivery buttons leave when closing time hides them.
    /// </summary>
    public static GameObject Build(Transform parent)
    {
        var closing = new GameObject(UiNames.ClosingTime, parent);
        closing.AddComponent<Platform.UI.UiRect>().Stretch();

        var banner = SceneKit.Image("ClosingBanner", closing.transform, Palette.Accent, cornerRadius: 30f);
        banner.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(620f, 110f));
        SceneKit.Text("ClosingText", banner.transform, "Closing time!", 60f, Palette.BootBackground, bold: true).Rect().Stretch();

        var button = PlayerPanels.Button(UiNames.BtnClosing, closing.transform, "Close store", GameIcons.Moon, Palette.ButtonClose,
            new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(560f, 150f));
        button.gameObject.AddComponent<UiBtnClosing>();

        closing.SetActive(false);
        return closing;
    }
}
