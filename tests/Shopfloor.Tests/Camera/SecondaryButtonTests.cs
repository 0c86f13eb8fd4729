/*
 * Feeds secondary and primary button events into a headless host and compares what a component
 * reads in Update with one expected line per frame. Events go into the input queue or through the
 * host's press and release, a step lets the frame consume them, and the recorder turns that
 * frame's state into text.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using PointerInput = Shopfloor.Platform.Input.Input;

namespace Shopfloor.Tests.CameraControl;

/// <summary>The right/middle button that pans on the desktop, as the world reads it frame by frame.</summary>
public class SecondaryButtonTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Frames = new();

        protected override void Update()
        {
            // The words are added in a fixed order, down, held, up, primary, then position, and
            // the expected strings rely on it.
            var parts = new List<string>();
            if (PointerInput.GetSecondaryButtonDown()) parts.Add("down");
            if (PointerInput.GetSecondaryButton()) parts.Add("held");
            if (PointerInput.GetSecondaryButtonUp()) parts.Add("up");
            if (PointerInput.GetMouseButton(0)) parts.Add("primary");
            parts.Add($"{PointerInput.mousePosition.X},{PointerInput.mousePosition.Y}");
            Frames.Add(string.Join(' ', parts));
        }
    }

    [Fact]
    public void A_secondary_click_faster_than_a_frame_spans_two_frames_and_leaves_the_primary_alone()
    {
        using var host = new HeadlessHost();
        var rec = new GameObject("r").AddComponent<Recorder>();
        // Both events are queued before any frame runs. The press is read in the first frame at
        // 10, the release waits for the second at 30, and the third shows no button.
        host.Engine.Input.Queue.SecondaryDown(new Vector2(10f, 20f));
        host.Engine.Input.Queue.SecondaryUp(new Vector2(30f, 20f));
        host.Step(3);
        Assert.Equal(new[] { "down held 10,20", "up 30,20", "30,20" }, rec.Frames);
    }

    [Fact]
    public void The_secondary_button_is_held_through_a_primary_click_at_the_same_cursor()
    {
        using var host = new HeadlessHost();
        var rec = new GameObject("r").AddComponent<Recorder>();
        host.Engine.Input.Queue.SecondaryDown(new Vector2(10f, 20f));
        host.Step();
        // The primary press moves the cursor to 15, which both buttons share, while the secondary
        // one must stay held without a second "down".
        host.Press(new Vector2(15f, 20f));
        host.Step();
        host.Release(new Vector2(15f, 20f));
        host.Step();
        host.Engine.Input.Queue.SecondaryUp(new Vector2(40f, 20f));
        host.Step();
        Assert.Equal(new[] { "down held 10,20", "held primary 15,20", "held 15,20", "up 40,20" }, rec.Frames);
    }
}
