/*
 * Drives the camera controller with simulated presses and moves, and reads the pan as the camera's
 * local position under its rig. A drag moves the view a hundredth of a unit per pixel, against the
 * pointer, inside bounds set by the zoomed-out view. Which presses may pan depends on the game
 * state, the button and what lies under the pointer. Tests that need another state call Settle
 * first, because the zoom that entering a state starts can also move the view.
 */
using System.Numerics;

namespace Shopfloor.Tests.CameraControl;

public class CameraPanTests
{
    /// <summary>
    /// The middle of the default 720 x 900 screen.
    /// </summary>
    private static readonly Vector2 Centre = new(360f, 450f);

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    }

    /// <summary>
    /// Dragging by (-100, 50) gives (1, -0.5). Larger drags stop at 12 sideways (15 * 720 / 900)
    /// and 15 up or down, the zoomed-out size. The last row pinches in to the near size first and
    /// still gets 12 and 15, so the bounds don't shrink with the zoom.
    /// </summary>
    [Theory]
    [InlineData(Game.State.Play, false, -100f, 50f, 0f, 1f, -0.5f)]
    [InlineData(Game.State.Start, false, 100f, -50f, 0f, -1f, 0.5f)]
    [InlineData(Game.State.Play, true, -100f, 50f, 0f, 1f, -0.5f)]
    [InlineData(Game.State.Start, true, 30f, 70f, 0f, -0.3f, -0.7f)]
    [InlineData(Game.State.Play, false, -5000f, 0f, 0f, 12f, 0f)]
    [InlineData(Game.State.Play, false, 5000f, 0f, 0f, -12f, 0f)]
    [InlineData(Game.State.Play, false, 0f, 5000f, 0f, 0f, -15f)]
    [InlineData(Game.State.Play, true, 0f, -5000f, 0f, 0f, 15f)]
    [InlineData(Game.State.Play, false, -5000f, -5000f, 2000f, 12f, 15f)]
    public void A_drag_moves_the_view_a_hundredth_against_each_pixel_within_the_zoomed_out_view(
        Game.State state, bool secondary, float dx, float dy, float pinchFirst, float x, float y)
    {
        using var s = CameraScene.Start();
        s.Settle(state);
        if (pinchFirst != 0f) s.Pinch(pinchFirst);
        s.Drag(Centre, Centre + new Vector2(dx, dy), secondary);
        AssertNear(new Vector3(x, y, 0f), s.Local);
    }

    /// <summary>
    /// The bound is the corrected size times the screen's aspect: 15 * 0.8 = 12 at 720 x 900, and
    /// 14.8 * 1 at 900 x 900. At 1600 x 900 the size is 14.45, and 14.45 * 1.7778 = 25.6889.
    /// </summary>
    [Theory]
    [InlineData(720, 900, 12f)]
    [InlineData(900, 900, 14.8f)]
    [InlineData(1600, 900, 25.6889f)]
    public void The_sideways_bound_is_half_the_width_of_the_zoomed_out_view(int width, int height, float bound)
    {
        using var s = CameraScene.Start(width: width, height: height);
        // 9000 pixels ask for 90 units, enough to pass the widest bound, also on the way back from
        // the opposite edge.
        s.Drag(Centre, Centre + new Vector2(-9000f, 0f));
        Assert.Equal(bound, s.Local.X, 3);
        s.Drag(Centre, Centre + new Vector2(9000f, 0f));
        Assert.Equal(-bound, s.Local.X, 3);
    }

    /// <summary>
    /// A primary press on an item belongs to the item, so the view stays put; the secondary button
    /// pans even there.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void In_construction_a_press_on_an_item_leaves_the_view_and_one_on_the_floor_pans(bool onItem, bool secondary, bool pans)
    {
        using var s = CameraScene.Start(day: 2);
        Assert.Equal(Game.State.Construction, s.Game.state);
        var at = s.Host.WorldToScreen(onItem ? CameraScene.ItemTop : CameraScene.BareFloor);
        s.Drag(at, at + new Vector2(-100f, 40f), secondary);
        AssertNear(pans ? new Vector3(1f, -0.4f, 0f) : Vector3.Zero, s.Local);
    }

    /// <summary>
    /// In these states a drag of 200 pixels, which would otherwise pan by 2, has no effect with the
    /// buttons tried.
    /// </summary>
    [Theory]
    [InlineData(Game.State.Dragging, false)]
    [InlineData(Game.State.Dragging, true)]
    [InlineData(Game.State.Win, false)]
    [InlineData(Game.State.Win, true)]
    [InlineData(Game.State.Category, false)]
    public void No_drag_pans_while_an_item_is_dragged_or_on_the_prices_and_results_screens(Game.State state, bool secondary)
    {
        using var s = CameraScene.Start();
        s.Settle(state);
        s.Drag(Centre, Centre + new Vector2(-200f, 100f), secondary);
        AssertNear(Vector3.Zero, s.Local);
    }

    [Theory]
    [InlineData(Game.State.Play, false)]
    [InlineData(Game.State.Construction, false)]
    [InlineData(Game.State.Construction, true)]
    public void A_new_press_anchors_where_it_lands_so_the_view_never_jumps(Game.State state, bool secondary)
    {
        using var s = CameraScene.Start();
        s.Settle(state);
        // Starts over bare floor, because in construction a primary press on the item would not
        // pan.
        var a = s.Host.WorldToScreen(CameraScene.BareFloor);
        s.Drag(a, a + new Vector2(-100f, 50f), secondary);
        var left = s.Local;
        AssertNear(new Vector3(1f, -0.5f, 0f), left);

        // This point is away from where the first drag began and ended, so an anchor left over
        // from it would move the view as soon as the button goes down.
        var c = a + new Vector2(-150f, 120f);
        s.Press(c, secondary);
        s.Host.Step();
        AssertNear(left, s.Local);
        s.Release(c, secondary);
        s.Host.Step();
        AssertNear(left, s.Local);

        s.Press(c, secondary);
        s.Host.Step();
        s.Host.Move(c + new Vector2(30f, -20f));
        s.Host.Step();
        AssertNear(left + new Vector3(-0.3f, 0.2f, 0f), s.Local);
    }

    [Fact]
    public void Lifting_one_of_two_held_buttons_keeps_the_drag_and_lifting_both_ends_it()
    {
        using var s = CameraScene.Start();
        s.Host.Press(Centre);
        s.Host.Step();
        s.Host.Engine.Input.Queue.SecondaryDown(Centre + new Vector2(-50f, 0f));
        s.Host.Step();
        s.Host.Release(Centre + new Vector2(-100f, 0f));
        s.Host.Step();
        s.Host.Move(Centre + new Vector2(-150f, 0f));
        s.Host.Step();
        // The pointer has gone 150 pixels in all, hence 1.5: lifting the primary button while the
        // secondary is down loses none of the distance.
        Assert.Equal(1.5f, s.Local.X, 3);

        s.Host.Engine.Input.Queue.SecondaryUp(Centre + new Vector2(-150f, 0f));
        s.Host.Step();
        s.Host.Move(Centre + new Vector2(-400f, 0f));
        s.Host.Step();
        Assert.Equal(1.5f, s.Local.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_released_on_the_prices_screen_is_over_when_construction_comes_back(bool secondary)
    {
        using var s = CameraScene.Start(day: 2);
        var at = s.Host.WorldToScreen(CameraScene.BareFloor);
        s.Press(at, secondary);
        s.Host.Step();
        s.Host.Move(at + new Vector2(-100f, 0f));
        s.Host.Step();
        Assert.Equal(1f, s.Local.X, 3);

        // Entering the prices screen recentres the view, and the button comes up while panning is
        // off. That release must still count: if the drag were thought to be held, the later move
        // would pan and the view would not stay at zero.
        s.Settle(Game.State.Category);
        s.Release(at + new Vector2(-100f, 0f), secondary);
        s.Host.Step();
        s.Settle(Game.State.Construction);
        s.Host.Move(at + new Vector2(-300f, 0f));
        s.Host.Step();
        AssertNear(Vector3.Zero, s.Local);
    }
}
