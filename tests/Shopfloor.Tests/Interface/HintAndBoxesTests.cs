/*
 * Checks the hint about missing storage and the stack of boxes that pays coins for taps, both in a
 * scene started by PlayerScene. The hint is shown and hidden through its static instance or hidden
 * by a van, while the boxes are tapped at a point in the world and judged by coins, haptics and
 * position. Time moves only as frames are stepped, so the tests can read values between two
 * frames.
 */
using System.Numerics;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.UI;

namespace Shopfloor.Tests.Interface;

public class HintAndBoxesTests
{
    /// <summary>
    /// The bob moves the hint's anchored Y, which is 0 at its rest height.
    /// </summary>
    private static float Bob(UiHintNoStorage hint) => hint.GetComponent<UiRect>()!.anchoredPosition.Y;

    [Theory]
    [InlineData(10f, true)]
    [InlineData(21.99f, true)]
    [InlineData(22f, false)]
    [InlineData(25f, false)]
    public void The_no_storage_hint_is_refused_from_10_PM(float hour, bool shows)
    {
        using var s = PlayerScene.Start(day: 1);
        var hint = UiHintNoStorage.Instance!;
        Assert.False(hint.gameObject.activeSelf);
        // Sets the clock directly in hours of a 24-hour day, so 22 is 10 PM and 21.99 is just
        // before it.
        UiDayTime.Instance!._time = hour;
        hint.FnShow();
        Assert.Equal(shows, hint.shown);
        Assert.Equal(shows, hint.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_hint_bobs_on_while_shown_and_a_second_show_restarts_nothing()
    {
        using var s = PlayerScene.Start(day: 1);
        // The first delivery sets out and unloads in the first seconds of the day, hiding the hint each time.
        s.Host.Step(240);
        var hint = UiHintNoStorage.Instance!;
        hint.FnHide();
        Assert.False(hint.gameObject.activeSelf);

        hint.FnShow();
        s.Host.Step(10);
        float bobbed = Bob(hint);
        Assert.NotEqual(0f, bobbed);
        hint.FnShow();
        // A restarted bob would be back at 0, so the unchanged height shows that the second call
        // left it running.
        Assert.Equal(bobbed, Bob(hint));
        s.Host.Step();
        Assert.NotEqual(bobbed, Bob(hint));

        hint.FnHide();
        Assert.False(hint.shown);
        Assert.False(hint.gameObject.activeSelf);
        // Shown again, it bobs from its rest height once more.
        hint.FnShow();
        Assert.Equal(0f, Bob(hint));
        Assert.True(hint.gameObject.activeSelf);
    }

    [Fact]
    public void A_van_hides_the_hint_when_it_sets_out_and_again_when_it_starts_unloading()
    {
        using var s = PlayerScene.Start(day: 1);
        // Lets the first delivery pass, so that the hint is hidden below only by the van this test
        // sends.
        s.Host.Step(240);
        var hint = UiHintNoStorage.Instance!;
        hint.FnShow();
        Assert.True(Van.FnAddUnload(0));
        // No frame has run since the van was sent, so the hint is hidden within that call.
        Assert.False(hint.shown);
        hint.FnShow();
        // Three seconds out, then the unloading begins.
        Assert.True(s.Host.StepUntil(() => !hint.shown, 3 * 60 + 2));
        Assert.False(hint.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(21, 1)]
    [InlineData(22, 2)]
    public void Every_11th_tap_on_the_boxes_pays_one_coin(int taps, int coins)
    {
        using var s = PlayerScene.Start(day: 1);
        var boxes = s.Find<Boxes>();
        var middle = boxes.transform.position + new Vector3(0f, 0.7f, 0f);
        s.Haptics.Clear();
        for (int i = 0; i < taps; i++) s.Tap(middle);
        // The count starts over after each coin: 21 taps still pay one and the 22nd pays the
        // second.
        Assert.Equal(coins, s.Data.Coin);
        Assert.Equal(Enumerable.Repeat(HapticPreset.LightImpact, taps), s.Haptics.Played);
    }

    [Theory]
    // day 2 begins in construction; a tap beside the stack misses it
    [InlineData(2, 0f)]
    [InlineData(1, 3f)]
    public void Taps_outside_opening_hours_or_beside_the_boxes_do_nothing(int day, float aside)
    {
        using var s = PlayerScene.Start(day);
        var boxes = s.Find<Boxes>();
        var rest = boxes.transform.position;
        s.Haptics.Clear();
        // Eleven taps would pay a coin if they counted.
        for (int i = 0; i < 11; i++)
        {
            s.Tap(rest + new Vector3(aside, 0.7f, 0f));
            Assert.Equal(rest, boxes.transform.position);
        }
        Assert.Equal(0, s.Data.Coin);
        Assert.Empty(s.Haptics.Played);
    }

    [Fact]
    public void A_tap_shakes_the_stack_up_and_down_and_quick_taps_leave_it_where_it_stood()
    {
        using var s = PlayerScene.Start(day: 1);
        var boxes = s.Find<Boxes>();
        var rest = boxes.transform.position;
        var middle = rest + new Vector3(0f, 0.7f, 0f);
        var heights = new List<float>();
        // A tap every two frames lands inside the last one's 0.1 s shake.
        for (int i = 0; i < 8; i++)
        {
            s.Host.PressAtWorld(middle);
            s.Host.Step();
            // Read between press and release, while the shake is under way; after the release the
            // next tap follows at once.
            heights.Add(boxes.transform.position.Y);
            s.Host.Release();
            s.Host.Step();
            Assert.Equal(rest.X, boxes.transform.position.X, 3);
            Assert.Equal(rest.Z, boxes.transform.position.Z, 3);
        }
        // One height off the rest proves a shake, and the next check keeps it within 0.1 units
        // either way.
        Assert.Contains(heights, y => MathF.Abs(y - rest.Y) > 0.001f);
        Assert.All(heights, y => Assert.InRange(y, rest.Y - 0.1001f, rest.Y + 0.1001f));
        // Twelve frames are 0.2 s, enough for the last shake to end; the exact rest position shows
        // that overlapping shakes add up to no drift.
        s.Host.Step(12);
        Assert.Equal(rest, boxes.transform.position);
    }
}
