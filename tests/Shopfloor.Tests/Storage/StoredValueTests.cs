/*
 * Checks how a StoredValue reads its setting and tells listeners about changes. The tests start a
 * HeadlessHost before they use Prefs or a value, then bind listeners, assign values and compare
 * what was heard, in order.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Tests.Storage;

public class StoredValueTests
{
    /// <summary>
    /// A component that records what it hears, so that a binding can be tied to a game object's
    /// life.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<int> Heard = new();
        public void Hear(int value) => Heard.Add(value);
    }

    [Theory]
    // stored before, bind now?, heard on bind
    [InlineData(null, true, "5")]
    [InlineData(12, true, "12")]
    [InlineData(12, false, "")]
    public void A_bind_hands_over_the_value_at_once_when_asked_and_then_every_change(int? stored, bool runNow, string onBind)
    {
        using var host = new HeadlessHost();
        if (stored.HasValue) Prefs.SetInt("K", stored.Value);
        var value = StoredValue.Int("K", 5);
        var heard = new List<int>();
        value.Bind(heard.Add, runNow: runNow);
        // With nothing stored the listener hears the default 5; a stored 12 takes its place, and
        // without runNow it hears nothing yet.
        Assert.Equal(onBind, string.Join(' ', heard));

        heard.Clear();
        value.Value = 7;
        // Assigning 7 a second time changes nothing and must not be announced, which is why 7 is
        // expected once.
        value.Value = 7;
        value.Value = 8;
        Assert.Equal(new[] { 7, 8 }, heard);
        Assert.Equal(8, Prefs.GetInt("K"));
    }

    [Fact]
    public void A_listener_whose_component_is_destroyed_is_let_go_and_no_longer_called()
    {
        using var host = new HeadlessHost();
        var value = StoredValue.Int("K", 0);
        var kept = new GameObject("Kept").AddComponent<Listener>();
        var gone = new GameObject("Gone").AddComponent<Listener>();
        value.Bind(kept.Hear, kept, runNow: false);
        value.Bind(gone.Hear, gone, runNow: false);
        Assert.Equal(2, value.ListenerCount);

        Component.Destroy(gone.gameObject);
        // Lets a frame pass after the destruction, before the next change is announced.
        host.Step();
        value.Value = 3;

        Assert.Equal(new[] { 3 }, kept.Heard);
        Assert.Empty(gone.Heard);
        Assert.Equal(1, value.ListenerCount);
    }

    [Fact]
    public void Listeners_let_go_while_announcing_miss_only_later_changes_and_ones_bound_then_wait_for_the_next()
    {
        using var host = new HeadlessHost();
        var value = StoredValue.Int("K", 0);
        var log = new List<string>();
        Action<int> second = v => log.Add("second " + v);
        Action<int> late = v => log.Add("late " + v);
        value.Bind(v =>
        {
            log.Add("first " + v);
            // Acts on the first change only; otherwise late would be bound once more at 2.
            if (v == 1)
            {
                value.Unbind(second);
                value.Bind(late, runNow: false);
            }
        }, runNow: false);
        value.Bind(second, runNow: false);

        value.Value = 1;
        value.Value = 2;

        // second was bound after the listener that lets it go, so its turn had not come and it
        // misses even 1. late joins during that same announcement and first hears 2.
        Assert.Equal(new[] { "first 1", "first 2", "late 2" }, log);
        Assert.Equal(2, value.ListenerCount);
    }

    [Theory]
    // stored text, reads as
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_flag_reads_yes_only_for_a_stored_1(int stored, bool expected)
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("F", stored);
        Assert.Equal(expected, StoredValue.Flag("F").Value);
    }
}
