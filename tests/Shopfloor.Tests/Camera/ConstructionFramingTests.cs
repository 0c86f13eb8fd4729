/*
 * Opens a headless game at several window sizes, brings it into construction, and checks that
 * points on the store's outline project between the interface bars. The store starts with day 2
 * and the merge hint switched off, the camera zoom is stepped to its end, and then the bar edges
 * and the projected corners are compared in screen pixels.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Storage;
using Shopfloor.Platform.UI;

namespace Shopfloor.Tests.CameraControl;

public class ConstructionFramingTests
{
    // The floor's back corners, the tops of the front wall's ends and of the door posts, and the side walls' outer faces.
    private static readonly Vector3[] FloorOutline =
    [
        new(-10f, 0f, -10f), new(10f, 0f, -10f),
        new(-10.3f, 1.2f, 10.3f), new(10.3f, 1.2f, 10.3f),
        new(-2.2f, 2.2f, 10.3f), new(2.2f, 2.2f, 10.3f),
        new(-10.3f, 0f, 0f), new(10.3f, 0f, 0f),
    ];

    [Theory]
    [InlineData(720, 900)]
    [InlineData(1080, 1350)]
    [InlineData(900, 900)]
    [InlineData(1280, 720)]
    public void In_construction_the_whole_floor_and_the_door_show_between_the_status_bar_and_the_purchase_buttons(int width, int height)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(GameData.DayKey, 2);
        store.SetInt(GameData.DisableMergeHintKey, 1);
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = width, ScreenHeight = height, Store = store });
        GameRun.Begin(host.Engine);
        Assert.True(host.StepUntil(() => Game.Instance?.state == Game.State.Construction, 600), "the day never went into construction");
        // The camera is still moving for ZoomFrames after the state changes, so measuring sooner
        // would test a framing in transit.
        host.Step(CameraScene.ZoomFrames + 2);

        // Single throws unless exactly one active object bears the name.
        Rect Screen(string name) => host.Engine.Objects.Single(o => o.name == name && o.activeInHierarchy).GetComponent<UiRect>()!.GetScreenRect();
        float barBottom = Screen("StatusBar").y;
        // Screen y grows upwards, so the highest yMax of the three buttons is the lower limit and
        // the status bar's y is the upper one.
        float buttonsTop = new[] { "BtnBuyShelf", "BtnBuyStaff", "BtnBuyCashier" }.Max(n => Screen(n).yMax);
        foreach (var corner in FloorOutline)
        {
            var p = Camera.main!.WorldToScreenPoint(corner);
            Assert.InRange(p.X, 0f, width);
            Assert.True(p.Y > buttonsTop && p.Y < barBottom, $"{corner} shows at y = {p.Y}, outside {buttonsTop}..{barBottom}");
        }
    }
}
