/*
 * Sets the hour by hand, lets a single staff member think, and reads whether the hint came up. The
 * three rows lie inside the window, before it and on its closing hour, which no longer counts.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;
using Shopfloor.Tests.Floor;
using static Shopfloor.Item.ItemType;

namespace Shopfloor.Tests.StaffWork;

using Game = Shopfloor.Game;

public class NoStorageHintTests
{
    [Theory]
    [InlineData(13f, true)]
    [InlineData(11.5f, false)]
    [InlineData(21f, false)]
    public void A_thinking_staff_member_with_an_empty_shelf_and_empty_storage_shows_the_hint_only_between_12_and_21(float hour, bool shown)
    {
        // No stack is given a box, so shelf and storage both stay empty.
        using var store = StaffStore.Open(FloorStore.Layout((8, 8, Shelf, 1), (12, 12, Staff, 1)));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var hintObject = new GameObject("Hint", canvas.transform);
        hintObject.AddComponent<UiRect>();
        var hint = hintObject.AddComponent<UiHintNoStorage>();
        Game.Instance!.uiHintNoStorage = hint;
        store.Play();
        // A clock made after the opening runs no day of its own, so the hour stays where the test puts it.
        var clock = new GameObject("Clock").AddComponent<UiDayTime>();
        clock._time = hour;
        // Three think times leave room for at least one decision at the set hour.
        store.Host.Step(3 * Man.ThinkTimeTotal);
        Assert.Equal(shown, hint.shown);
    }
}
