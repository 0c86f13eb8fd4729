using Shopfloor.Tests.Window;

namespace Shopfloor.Tests.Rendering;

/// <summary>
/// The window keeps the panels as a picture and copies it into each frame while nothing on them
/// changes. Whatever a panel shows (the day, the coins, the buttons a player can or cannot afford,
/// the store opened) the window must show what drawing the panels straight shows.
/// </summary>
public class PanelPictureTests
{
    // Pixels that lie in 3 × 3 patches of change: a figure or a button's look differs in far more.
    private const int Visible = 40;

    [SkippableFact]
    public void The_panels_copied_from_their_picture_show_what_drawing_them_straight_shows_as_the_figures_change()
    {
        Skip.IfNot(ShopfloorProcess.HasDisplay(), "no display (set DISPLAY or run under Xvfb)");
        LiveWindow.Run(w =>
        {
            w.FramesUntil(() => Game.Instance is { state: Game.State.Construction }, 600, "the day began in construction");
            w.Frames(60);
            Shot? before = null;
            (string Change, Action? Make)[] changes =
            [
                ("the panels in construction", null),
                ("coins enough for every button", () => GameData.Instance!.Coin += 5000),
                ("the store opened", () => Game.Instance!.FnStatePlay()),
                ("coins spent", () => GameData.Instance!.Coin = 0),
            ];
            foreach (var (change, make) in changes)
            {
                make?.Invoke();
                w.Frames(30);
                var (window, straight) = w.PanelsBothWays();
                Assert.True(window.FromPicture, $"{change}: the panels were not copied from their picture");
                int stale = window.CountDifferingPatches(straight);
                Assert.True(stale == 0, $"{change}: {stale} pixels of the window differ from the panels drawn straight");
                if (before != null)
                {
                    int changed = window.CountDifferingPatches(before);
                    Assert.True(changed >= Visible, $"{change}: the window hardly changed ({changed} pixels)");
                }
                before = window;
            }
        });
    }
}
