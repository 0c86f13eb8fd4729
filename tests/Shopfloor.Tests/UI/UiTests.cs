/*
 * Tests how UI rectangles are laid out and how pointer presses are shared between buttons and the
 * game world. Most tests build a canvas with one button, drive a headless host with simulated
 * pointer input and count clicks. A probe component counts the presses and releases that ordinary
 * game code sees, so a test can tell whether the UI kept the input to itself. Screen and canvas
 * coordinates start at the bottom left.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.UI;
using PointerInput = Shopfloor.Platform.Input.Input;

namespace Shopfloor.Tests.UI;

public class UiTests
{
    /// <summary>Remembers whether the world saw a press this frame.</summary>
    private sealed class WorldPressProbe : Component
    {
        public int Presses;
        public int Releases;
        /// <summary>
        /// Polls the same input calls that world code would use; a press the UI has taken must not
        /// show up here.
        /// </summary>
        protected override void Update()
        {
            if (PointerInput.GetMouseButtonDown(0)) Presses++;
            if (PointerInput.GetMouseButtonUp(0)) Releases++;
        }
    }

    /// <summary>
    /// Builds the button as a child of a new canvas, with the rectangle set before the image and
    /// button are added. The canvas is returned too, for tests that check its scale.
    /// </summary>
    private static (UiButton Button, Canvas Canvas) MakeButton(Vector2 anchor, Vector2 position, Vector2 size)
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var go = new GameObject("button", canvas.transform);
        go.AddComponent<UiRect>().Anchor(anchor, position, size);
        go.AddComponent<UiImage>();
        return (go.AddComponent<UiButton>(), canvas);
    }

    [Fact]
    public void A_press_on_a_button_clicks_it_and_never_reaches_the_world()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1350 });
        var probe = new GameObject("probe").AddComponent<WorldPressProbe>();
        var (button, _) = MakeButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.onClick += () => clicks++;
        host.Step();

        // The screen centre; the button covers 440 to 640 across and 625 to 725 up.
        host.Click(new Vector2(540, 675));
        Assert.Equal(1, clicks);
        Assert.Equal(0, probe.Presses);
        Assert.Equal(0, probe.Releases);

        // Well outside the button. This click must reach the probe, which also proves that the
        // zeros above do not come from a probe that sees nothing.
        host.Click(new Vector2(100, 100));
        Assert.Equal(1, clicks);
        Assert.Equal(1, probe.Presses);
        Assert.Equal(1, probe.Releases);
    }

    [Theory]
    [InlineData(true)]   // released outside: a press dragged off the button is no click
    [InlineData(false)]  // not interactable: the press is taken, nothing clicks
    public void A_press_that_is_taken_but_not_clicked(bool interactable)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1350 });
        var probe = new GameObject("probe").AddComponent<WorldPressProbe>();
        var (button, _) = MakeButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        button.interactable = interactable;
        int clicks = 0;
        button.onClick += () => clicks++;
        host.Step();

        var pressAt = new Vector2(540, 675);
        host.Press(pressAt);
        host.Step();
        // Each case has one reason not to click: an interactable button is released elsewhere, a
        // disabled one is released right on it.
        var releaseAt = interactable ? new Vector2(10, 10) : pressAt;
        host.Move(releaseAt);
        host.Step();
        host.Release(releaseAt);
        host.Step();

        Assert.Equal(0, clicks);
        // The release counts as well: once the UI has taken a press, the world must not see its
        // release, even away from the button.
        Assert.Equal(0, probe.Presses + probe.Releases);
        Assert.False(button.isPressed);
    }

    [Theory]
    // anchor min, anchor max, pivot, position, size delta → rect on a 1080 × 1350 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 625f, 200f, 100f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -20f, 300f, 80f, 20f, 1250f, 300f, 80f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1040f, 1310f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 150f, 0f, 1200f, 1080f, 150f)]
    public void Anchors_pivot_and_size_place_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1350 });
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var ui = new GameObject("e", canvas.transform).AddComponent<UiRect>();
        ui.anchorMin = new(aMinX, aMinY);
        ui.anchorMax = new(aMaxX, aMaxY);
        ui.pivot = new(pivX, pivY);
        ui.anchoredPosition = new(posX, posY);
        // The size delta is added to the span between the anchors: in the third row 1080 − 40 =
        // 1040 wide, centred, so x = 20. In the second row the anchors coincide, so the size is
        // 300 × 80, and its top-left pivot at (20, 1330) puts the bottom at 1250.
        ui.sizeDelta = new(sizeX, sizeY);
        Assert.Equal(new Rect(x, y, w, h), ui.GetCanvasRect());
    }

    [Fact]
    public void The_canvas_scales_so_the_reference_layout_fits_and_buttons_follow()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 540, ScreenHeight = 1350 });
        var (button, canvas) = MakeButton(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(200, 100));
        // The screen is half as wide as in the other tests but equally high, so the narrower fit
        // decides the scale.
        Assert.Equal(0.5f, canvas.scaleFactor);
        // In canvas units the button starts at x = 440 with its bottom edge at 50; halving
        // position and size gives these numbers.
        Assert.Equal(new Rect(220f, 25f, 100f, 50f), button.GetComponent<UiRect>()!.GetScreenRect());
        int clicks = 0;
        button.onClick += () => clicks++;
        host.Step();
        host.Click(new Vector2(270, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Inactive_buttons_neither_draw_nor_take_presses()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1350 });
        var probe = new GameObject("probe").AddComponent<WorldPressProbe>();
        var (button, _) = MakeButton(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        button.gameObject.SetActive(false);
        host.Step();
        // This would hit the button if it were active, so the press must fall through to the
        // world.
        host.Click(new Vector2(540, 675));
        Assert.Equal(1, probe.Presses);
        Assert.DoesNotContain(host.Engine.Ui.CollectDrawList(), d => d.Graphic.gameObject == button.gameObject);
    }
}
