/*
 * Checks what a component reads from the static pointer input, frame by frame, when the host is
 * given presses, moves, wheel turns and touches. Recorder writes each Update as one text, so a
 * test adds it, queues events, steps the host and compares the texts. The pressed mouse button
 * also shows up as touch 0.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Input;
using PointerInput = Shopfloor.Platform.Input.Input;

namespace Shopfloor.Tests.Input;

public class InputTests
{
    /// <summary>Records what the world's input said in each frame.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// A frame without input adds an empty text, so the index is the number of frames since the
        /// recorder started updating.
        /// </summary>
        public readonly List<string> Frames = new();

        protected override void Update()
        {
            var parts = new List<string>();
            // The order of these checks fixes the order of words in the expected texts; in the
            // frame of a press both down and held are true.
            if (PointerInput.GetMouseButtonDown(0)) parts.Add("down");
            if (PointerInput.GetMouseButton(0)) parts.Add("held");
            if (PointerInput.GetMouseButtonUp(0)) parts.Add("up");
            for (int i = 0; i < PointerInput.touchCount; i++)
            {
                var t = PointerInput.GetTouch(i);
                parts.Add($"touch{i}:{t.phase}:{t.deltaPosition.X},{t.deltaPosition.Y}");
            }
            if (PointerInput.mouseScrollDelta != 0) parts.Add($"wheel:{PointerInput.mouseScrollDelta}");
            Frames.Add(string.Join(' ', parts));
        }
    }

    [Fact]
    public void A_click_faster_than_a_frame_still_reads_as_a_press_then_a_release()
    {
        using var host = new HeadlessHost();
        var rec = new GameObject("r").AddComponent<Recorder>();
        host.Press(new Vector2(10, 10));
        // Both events wait before the first step, yet the release must come out one frame after
        // the press.
        host.Release(new Vector2(10, 10));
        host.Step(3);
        Assert.Equal(new[] { "down held touch0:Began:0,0", "up touch0:Ended:0,0", "" }, rec.Frames);
    }

    [Fact]
    public void A_drag_reports_the_pointer_position_and_per_frame_touch_deltas()
    {
        using var host = new HeadlessHost();
        var rec = new GameObject("r").AddComponent<Recorder>();
        host.Press(new Vector2(100, 100));
        host.Step();
        host.Move(new Vector2(130, 90));
        host.Step();
        Assert.Equal(new Vector3(130, 90, 0), PointerInput.mousePosition);
        // With no move queued, the held touch turns Stationary with a zero delta.
        host.Step();
        host.Wheel(2);
        // Releasing at a new place still reports the last movement, 140 - 130 = 10, in the Ended
        // touch.
        host.Release(new Vector2(140, 90));
        host.Step();
        Assert.Equal(new[]
        {
            "down held touch0:Began:0,0",
            "held touch0:Moved:30,-10",
            "held touch0:Stationary:0,0",
            "up touch0:Ended:10,0 wheel:2",
        }, rec.Frames);
    }

    [Fact]
    public void Scripted_fingers_give_two_touches_with_their_movement()
    {
        using var host = new HeadlessHost();
        var rec = new GameObject("r").AddComponent<Recorder>();
        host.Engine.Input.Queue.SetTouches(new[] { new Vector2(100, 100), new Vector2(200, 100) });
        host.Step();
        host.Engine.Input.Queue.SetTouches(new[] { new Vector2(90, 100), new Vector2(215, 100) });
        host.Step();
        // Each finger is compared with the one at the same index before: 90 - 100 = -10 and 215 -
        // 200 = 15.
        Assert.Equal("touch0:Moved:-10,0 touch1:Moved:15,0", rec.Frames[1]);
        Assert.Equal(2, PointerInput.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => PointerInput.GetTouch(2));
    }
}
