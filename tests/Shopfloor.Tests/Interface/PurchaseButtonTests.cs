/*
 * Drives the purchase, promotion and delivery buttons of a headless game by pointer, and checks
 * their price labels, their locks and the coins they take. Each test starts its own PlayerScene
 * with a chosen day and balance: day 2 for the floor purchases in construction, day 1 for
 * promotion and delivery while the store is open. Times are counted in frames, 60 to a second, so
 * 9 * 60 steps are nine seconds. A change of the balance can free a locked button at once, so the
 * tests change coins only where that is the point.
 */
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.UI;

namespace Shopfloor.Tests.Interface;

public class PurchaseButtonTests
{
    private static UiButton Button(PlayerScene s, string name) => s.Named<UiButton>(name);

    /// <summary>
    /// The pairs sit on both sides of a price: 199 coins leave the $200 shelf locked and 200 free
    /// it. The label is the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(UiNames.BtnBuyShelf, 199, false, "$200")]
    [InlineData(UiNames.BtnBuyShelf, 200, true, "$200")]
    [InlineData(UiNames.BtnBuyStaff, 500, true, "$500")]
    [InlineData(UiNames.BtnBuyCashier, 999, false, "$1,000")]
    [InlineData(UiNames.BtnBuyCashier, 1000, true, "$1,000")]
    public void A_button_shows_its_price_and_is_pressable_exactly_when_the_coins_cover_it(string name, int coin, bool pressable, string label)
    {
        using var s = PlayerScene.Start(day: 2, coin: coin);
        s.Host.Step();
        Assert.Equal(pressable, Button(s, name).interactable);
        Assert.Equal(label, s.Named<UiText>(name + "Price").text);
    }

    /// <summary>
    /// The balance drops from 1000 to 0, which covers none of the prices of 200, 500 and 1000, so
    /// all three buttons lock together.
    /// </summary>
    [Fact]
    public void Buying_a_counter_with_exactly_1000_places_it_and_locks_every_priced_button()
    {
        using var s = PlayerScene.Start(day: 2, coin: 1000);
        s.Host.Step();
        int items = Item.ItemList!.Count;
        // Clearing the record first makes the two light impacts counted below belong to this
        // purchase alone.
        s.Haptics.Clear();
        s.Click(UiNames.BtnBuyCashier);
        Assert.Equal(0, s.Data.Coin);
        Assert.Equal(items + 1, Item.ItemList!.Count);
        Assert.Equal(Item.ItemType.Cashier, Item.ItemList[^1].Type);
        Assert.Equal(2, s.Haptics.Played.Count(h => h == HapticPreset.LightImpact));
        foreach (var name in new[] { UiNames.BtnBuyShelf, UiNames.BtnBuyStaff, UiNames.BtnBuyCashier }) Assert.False(Button(s, name).interactable, name);
        // Ten frames are longer than the tenth of a second after which a refused purchase gives
        // its button back. With no coins left, the shelf button must stay locked past that time.
        s.Host.Step(10);
        Assert.False(Button(s, UiNames.BtnBuyShelf).interactable);
    }

    [Fact]
    public void With_no_free_cell_a_purchase_takes_nothing_and_the_button_comes_back_after_a_tenth_of_a_second()
    {
        // The saved layout repeats one entry 400 times, which leaves no free cell for a shelf. The
        // 5000 coins rule out a refusal for lack of money.
        using var s = PlayerScene.Start(day: 2, coin: 5000, save: store =>
            store.SetString(GameData.ItemSlotLayoutKey, string.Concat(Enumerable.Repeat("2,1,", 400))));
        s.Host.Step();
        var shelf = Button(s, UiNames.BtnBuyShelf);
        // Press and release are sent separately with a frame between them, so the frames after the
        // release can be counted: locked after one, free again after five more, six frames or 0.1
        // s in all.
        s.Host.Press(s.Named<UiRect>(UiNames.BtnBuyShelf).GetScreenRect().center);
        s.Host.Step();
        s.Host.Release(s.Named<UiRect>(UiNames.BtnBuyShelf).GetScreenRect().center);
        s.Host.Step();
        Assert.Equal(5000, s.Data.Coin);
        Assert.False(shelf.interactable);
        s.Host.Step(5);
        Assert.True(shelf.interactable);
        Assert.Equal("No room for a shelf", s.Named<UiText>("ToastText").text);
        // The cast drops any fraction of a frame, and the two extra frames give the toast time to
        // be removed from the scene.
        s.Host.Step((int)(Toast.ShownSeconds * 60) + 2);
        Assert.DoesNotContain(s.Host.Engine.Objects, o => o.name == "ToastText");
    }

    [Theory]
    [InlineData("BtnBuyShelf", "shelf for $200")]
    [InlineData("BtnBuyStaff", "staff post for $500")]
    [InlineData("BtnBuyCashier", "till for $1000")]
    public void Resting_the_pointer_on_a_purchase_button_explains_it_and_moving_away_hides_it(string name, string says)
    {
        // Hints are for the eye: a run that draws nothing has none watching the pointer.
        using var s = PlayerScene.Start(day: 2, coin: 0, drawn: true);
        s.Host.Step();
        var hint = s.Named(name + "Hint");
        Assert.False(hint.activeInHierarchy);
        // The pointer only moves and nothing is pressed. With 0 coins the button is locked, so the
        // hint has to work on a disabled button too.
        s.Host.Move(s.Named<UiRect>(name).GetScreenRect().center);
        s.Host.Step(2);
        Assert.True(hint.activeInHierarchy);
        Assert.Contains(says, s.Named<UiText>(name + "HintText").text);
        // A hint resting on screen costs its frames nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Step(30);
        // The counter covers this thread only. It is read after the hint is already up, so the
        // cost of showing it is left out and only the 30 resting frames are measured.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(hint.activeInHierarchy);
        s.Host.Move(new System.Numerics.Vector2(540f, 900f));
        s.Host.Step(2);
        Assert.False(hint.activeInHierarchy);
    }

    [Fact]
    public void The_promotion_hint_says_how_long_it_runs_and_that_it_takes_no_coins()
    {
        string text = UiHoverHint.ForPurchase(UiBtnAdd.AddType.Promote);
        Assert.Contains("5 seconds", text);
        Assert.Contains("but takes none", text);
    }

    [Fact]
    public void A_promotion_costs_nothing_and_locks_its_button_for_ten_seconds_unless_the_coins_change()
    {
        using var s = PlayerScene.Start(day: 1, coin: 250);
        Assert.Equal(Game.State.Play, s.Game.state);
        s.Host.Step();
        var promote = Button(s, UiNames.BtnPromote);
        Assert.True(promote.interactable);
        s.Click(UiNames.BtnPromote);
        Assert.Equal(250, s.Data.Coin);
        Assert.False(promote.interactable);
        // After nine of the ten seconds the lock still holds. The single coin added next then
        // frees the button without another frame being stepped.
        s.Host.Step(9 * 60);
        Assert.False(promote.interactable);
        s.Data.FnChangeCoin(1);
        Assert.True(promote.interactable);
    }

    [Fact]
    public void A_promotion_button_comes_back_when_its_ten_seconds_are_over()
    {
        using var s = PlayerScene.Start(day: 1, coin: 300);
        s.Host.Step();
        s.Click(UiNames.BtnPromote);
        var promote = Button(s, UiNames.BtnPromote);
        // The wait stops three frames short of 600 to show that the lock lasts, then runs those
        // three to show that it ends.
        s.Host.Step(10 * 60 - 3);
        Assert.False(promote.interactable);
        s.Host.Step(3);
        Assert.True(promote.interactable);
    }

    [Fact]
    public void At_closing_time_promotion_and_delivery_leave_and_the_floor_purchases_stay()
    {
        using var s = PlayerScene.Start(day: 1, coin: 300);
        s.Host.Step();
        s.Game.FnShowClosingTime();
        Assert.False(s.Named(UiNames.BtnPromote).activeSelf);
        Assert.False(s.Named(UiNames.BtnDelivery).activeSelf);
        // Closing time is shown a second time from construction, to check that it leaves the floor
        // purchase buttons switched on there.
        s.Game.FnStateConstruction();
        s.Host.Step();
        s.Game.FnShowClosingTime();
        Assert.True(s.Named(UiNames.BtnBuyShelf).activeSelf);
        Assert.True(s.Named(UiNames.BtnBuyCashier).activeSelf);
    }

    [Fact]
    public void A_delivery_is_charged_only_when_a_van_sets_out()
    {
        using var s = PlayerScene.Start(day: 1, coin: 1000);
        // The opening sends van 1 at once (back after 6 s) and van 2 only at 45 s: at 7 s all six are parked.
        s.Host.Step(7 * 60);
        int charged = 0, refused = 0;
        for (int i = 0; i < 12; i++)
        {
            // The balance is read before each press: 100 less means a van left, no change means a
            // refusal. Any other change adds to neither count, and the sum of 12 below then fails.
            int before = s.Data.Coin;
            s.Click(UiNames.BtnDelivery);
            if (s.Data.Coin == before - 100) charged++;
            else if (s.Data.Coin == before) refused++;
            s.Host.Step(10);
        }
        Assert.Equal(12, charged + refused);
        // Twelve presses within two seconds: each van can set out once, a busy one refuses without charge.
        Assert.InRange(charged, 1, 6);
        // Six vans cost at most 600 of the 1000 coins, so a refusal comes from busy vans and not
        // from an empty purse.
        Assert.Equal(1000 - 100 * charged, s.Data.Coin);
    }
}
