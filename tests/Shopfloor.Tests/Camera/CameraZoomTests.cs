/*
 * Checks the camera's size and position as states change, fingers pinch and the wheel turns. The
 * size runs between 15, the zoomed-out home size, and 8, the size for rearranging; entering a
 * state moves it to one of them over CameraScene.ZoomFrames. Pinch and wheel then change it from
 * there, and the wheel can also shift the view, which ties it to panning, its bounds and a drag in
 * progress. The tests let the state's zoom finish before they pinch or turn the wheel, as the two
 * would otherwise mix.
 */
using System.Numerics;
using Shopfloor.Platform.Rendering;

namespace Shopfloor.Tests.CameraControl;

public class CameraZoomTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    }

    /// <summary>
    /// Going to Construction or Dragging keeps the pan; the other targets bring the view back to
    /// the centre. The last row enters Play from Play, so entering the same state again recentres
    /// too.
    /// </summary>
    [Theory]
    [InlineData(Game.State.Play, Game.State.Construction, 8f, false)]
    [InlineData(Game.State.Play, Game.State.Dragging, 8f, false)]
    [InlineData(Game.State.Construction, Game.State.Category, 15f, true)]
    [InlineData(Game.State.Construction, Game.State.Play, 15f, true)]
    [InlineData(Game.State.Construction, Game.State.Start, 15f, true)]
    [InlineData(Game.State.Construction, Game.State.Win, 15f, true)]
    [InlineData(Game.State.Play, Game.State.Play, 15f, true)]
    public void Rearranging_zooms_in_and_every_other_state_zooms_out_to_home_in_half_a_second(
        Game.State from, Game.State to, float size, bool recentred)
    {
        using var s = CameraScene.Start();
        s.Settle(from);
        var floor = s.Host.WorldToScreen(CameraScene.BareFloor);
        s.Drag(floor, floor + new Vector2(-150f, 80f));
        var panned = s.Local;
        AssertNear(new Vector3(1.5f, -0.8f, 0f), panned);
        float before = s.OrthoSize;

        s.Enter(to);
        s.Host.Step(CameraScene.ZoomFrames / 2);
        // Halfway through, the size is the mean of both ends, 11.5 between 15 and 8, and a view on
        // its way home has half its pan left.
        Assert.Equal((before + size) / 2f, s.OrthoSize, 3);
        AssertNear(recentred ? panned / 2f : panned, s.Local);

        s.Host.Step(CameraScene.ZoomFrames / 2);
        Assert.Equal(size, s.OrthoSize, 3);
        AssertNear(recentred ? Vector3.Zero : panned, s.Local);
    }

    /// <summary>
    /// A spread of 200 pixels takes 15 to 13. Spreads add up, and the result stays within 8 and 15:
    /// 300 then -100 gives 12, then 13, while 300 then -2000 stops at 15. Construction starts from
    /// 8, so -300 gives 11.
    /// </summary>
    [Theory]
    [InlineData(Game.State.Play, new[] { 200f }, 13f)]
    [InlineData(Game.State.Play, new[] { 2000f }, 8f)]
    [InlineData(Game.State.Play, new[] { 300f, -2000f }, 15f)]
    [InlineData(Game.State.Play, new[] { 300f, -100f }, 13f)]
    [InlineData(Game.State.Construction, new[] { -300f }, 11f)]
    [InlineData(Game.State.Win, new[] { 300f }, 12f)]
    [InlineData(Game.State.Category, new[] { 300f }, 12f)]
    public void A_pinch_zooms_a_hundredth_of_a_size_per_pixel_between_the_two_sizes_in_every_state(
        Game.State state, float[] spreads, float expected)
    {
        using var s = CameraScene.Start();
        s.Settle(state);
        foreach (var spread in spreads) s.Pinch(spread);
        Assert.Equal(expected, s.OrthoSize, 3);
    }

    [Theory]
    [InlineData(2, 13f, false)]
    [InlineData(3, 15f, true)]
    [InlineData(4, 15f, true)]
    public void Only_two_fingers_pinch_and_a_pinch_ends_the_drag_until_the_next_press(int fingers, float size, bool panned)
    {
        using var s = CameraScene.Start();
        var centre = new Vector2(360f, 450f);
        // The button stays held to the end. With two fingers the size drops by 2 and the moves no
        // longer pan, not even after the fingers lift. With three or four the same spread is
        // ignored and the drag runs its full 100 pixels, to 1.
        s.Host.Press(centre);
        s.Host.Step();
        s.Host.Engine.Input.Queue.SetTouches(CameraScene.Fingers(centre, 100f, fingers));
        s.Host.Move(centre + new Vector2(-40f, 0f));
        s.Host.Step();
        s.Host.Engine.Input.Queue.SetTouches(CameraScene.Fingers(centre, 300f, fingers));
        s.Host.Move(centre + new Vector2(-80f, 0f));
        s.Host.Step();
        s.LiftFingers();
        s.Host.Move(centre + new Vector2(-100f, 0f));
        s.Host.Step();

        Assert.Equal(size, s.OrthoSize, 3);
        AssertNear(panned ? new Vector3(1f, 0f, 0f) : Vector3.Zero, s.Local);
    }

    /// <summary>
    /// Zooming in is positive: 3 notches take 15 to 12, and one back gives 13. Larger turns stop at
    /// 8 or 15.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f }, 14f)]
    [InlineData(new[] { 20f }, 8f)]
    [InlineData(new[] { 3f, -20f }, 15f)]
    [InlineData(new[] { 3f, -1f }, 13f)]
    public void The_wheel_zooms_one_size_a_notch_between_the_two_sizes(float[] notches, float expected)
    {
        using var s = CameraScene.Start();
        s.Host.Move(new Vector2(360f, 450f));
        foreach (var n in notches)
        {
            s.Host.Wheel(n);
            s.Host.Step();
        }
        Assert.Equal(expected, s.OrthoSize, 3);
    }

    [Theory]
    [InlineData(Game.State.Play, 3f, 600f, 700f, 12f, true)]
    [InlineData(Game.State.Start, 2f, 100f, 150f, 13f, true)]
    [InlineData(Game.State.Construction, -3f, 120f, 800f, 11f, true)]
    [InlineData(Game.State.Win, 3f, 600f, 700f, 12f, false)]
    [InlineData(Game.State.Category, 3f, 600f, 700f, 12f, false)]
    public void The_wheel_zooms_towards_the_pointer_where_the_view_pans_and_about_the_centre_elsewhere(
        Game.State state, float notches, float x, float y, float size, bool towardsPointer)
    {
        using var s = CameraScene.Start();
        s.Settle(state);
        var pointer = new Vector2(x, y);
        // Taken before the wheel turns, since the test asks whether this same floor point is still
        // under the pointer afterwards. In the first row the pointer is 240 pixels right of the
        // centre, which is 8 units at size 15 but 6.4 at size 12, so the view has to move 1.6 to
        // the right.
        var under = GroundUnder(s.Camera, pointer);
        s.Host.Move(pointer);
        s.Host.Wheel(notches);
        s.Host.Step();

        Assert.Equal(size, s.OrthoSize, 3);
        if (towardsPointer)
        {
            Assert.True(Vector2.Distance(pointer, s.Host.WorldToScreen(under)) < 0.5f, "the point under the pointer moved");
        }
        else
        {
            AssertNear(Vector3.Zero, s.Local);
        }
    }

    [Fact]
    public void The_wheel_shift_stops_at_the_pan_bound()
    {
        using var s = CameraScene.Start();
        // 5000 pixels to the left put the view on its right-hand bound. Zooming in right of the
        // centre would push it further, so the size changes and the position doesn't.
        s.Drag(new Vector2(360f, 450f), new Vector2(-4640f, 450f));
        Assert.Equal(12f, s.Local.X, 3);
        s.Host.Move(new Vector2(700f, 450f));
        s.Host.Wheel(2f);
        s.Host.Step();
        Assert.Equal(13f, s.OrthoSize, 3);
        Assert.Equal(12f, s.Local.X, 3);
    }

    [Fact]
    public void A_drag_goes_on_from_the_view_the_wheel_shifted()
    {
        using var s = CameraScene.Start();
        var a = new Vector2(360f, 450f);
        s.Host.Press(a);
        s.Host.Step();
        s.Host.Move(a + new Vector2(-100f, 0f));
        s.Host.Step();
        Assert.Equal(1f, s.Local.X, 3);
        s.Host.Wheel(2f);
        s.Host.Step();
        // The pointer is 100 pixels left of the centre, so the zoom pulls the view back from 1 to
        // about 0.56. The next 50 pixels must add 0.5 to that; measured from the first press, the
        // drag would jump to 1.5.
        float shifted = s.Local.X;
        Assert.NotEqual(1f, shifted, 2);
        s.Host.Move(a + new Vector2(-150f, 0f));
        s.Host.Step();
        Assert.Equal(shifted + 0.5f, s.Local.X, 3);
    }

    /// <summary>The floor point (y = 0) seen at a screen point.</summary>
    private static Vector3 GroundUnder(Camera camera, Vector2 screen)
    {
        // Solves origin.Y + t * direction.Y = 0 for t. The ray must not run level with the floor,
        // or the division has no usable result.
        var ray = camera.ScreenPointToRay(screen);
        float t = -ray.origin.Y / ray.direction.Y;
        return ray.origin + ray.direction * t;
    }
}
