/*
 * Opens the price panel of a headless game and checks what the products' tags show, which of their
 * buttons can be pressed and what reaches the key-value store. OpenPrices does the common start,
 * and Tag then fetches the tag component of one product for reading. Saved prices go in through
 * the save callback, because PlayerScene runs it before the game boots on that store. Button
 * presses are clicks on the screen, so a disabled button is tested by clicking it and finding
 * nothing changed.
 */
using Shopfloor.Platform.UI;

namespace Shopfloor.Tests.Interface;

public class PriceTagTests
{
    /// <summary>
    /// Day 2 begins in construction, and the click moves the game to Category. The assertion stops
    /// a test here if the panel did not open, before a tag is read in the wrong state.
    /// </summary>
    private static PlayerScene OpenPrices(int coin = 0, Action<Platform.Storage.InMemoryKeyValueStore>? save = null)
    {
        var s = PlayerScene.Start(day: 2, coin, save);
        s.Click(UiNames.BtnPrices);
        Assert.Equal(Game.State.Category, s.Game.state);
        return s;
    }

    /// <summary>
    /// Objects without a tag give null and are filtered out. Single then fails on a missing tag as
    /// well as on two tags of the same type.
    /// </summary>
    private static PriceTagItem Tag(PlayerScene s, PriceTagItem.PriceTagType type) =>
        s.Host.Engine.Objects.Select(o => o.GetComponent<PriceTagItem>()).Single(t => t != null && t.priceTagType == type)!;

    /// <summary>
    /// With 998 and "+-", the first press reaches 999 and disables plus, and the second returns to
    /// 998, where both buttons work. With 999 and "++", plus is already off, so neither press
    /// counts.
    /// </summary>
    [Theory]
    // stored milk price, presses, shown price, plus pressable, minus pressable
    [InlineData(998, "+", 999, false, true)]
    [InlineData(998, "+-", 998, true, true)]
    [InlineData(999, "++", 999, false, true)]
    [InlineData(11, "-", 10, true, false)]
    [InlineData(11, "--", 10, true, false)]
    [InlineData(10, "+", 11, true, true)]
    [InlineData(30, "+++", 33, true, true)]
    public void The_milk_price_moves_by_one_coin_between_10_and_999(int stored, string presses, int price, bool plus, bool minus)
    {
        using var s = OpenPrices(save: store => store.SetInt(GameData.MilkPriceKey, stored));
        // Presses are sent one by one in order, including those that land on a button the previous
        // press has just disabled.
        foreach (char press in presses) s.Click(press == '+' ? UiNames.PriceAdd(Products.Milk) : UiNames.PriceReduce(Products.Milk));

        var tag = Tag(s, PriceTagItem.PriceTagType.Milk);
        Assert.Equal(price, tag.Price);
        Assert.Equal("$" + price, tag.txtPrice!.text);
        Assert.Equal(plus, tag.btnAddPrice!.interactable);
        Assert.Equal(minus, tag.btnReducePrice!.interactable);
        // The panel is still open here, so the price has to be saved by the press itself and not
        // on closing.
        Assert.Equal(price, s.Store.GetInt(GameData.MilkPriceKey));
    }

    /// <summary>
    /// 9 and 1000 lie one step outside the range of 10 to 999. The tag falls back to $30 while the
    /// stored number stays as it was.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(1000)]
    public void A_stored_price_outside_the_range_is_neither_shown_nor_corrected(int stored)
    {
        using var s = OpenPrices(save: store => store.SetInt(GameData.MilkPriceKey, stored));
        Assert.Equal("$30", Tag(s, PriceTagItem.PriceTagType.Milk).txtPrice!.text);
        Assert.Equal(stored, s.Store.GetInt(GameData.MilkPriceKey));
    }

    /// <summary>
    /// No juice price is saved, so the tag starts locked. With 10000 coins the click leaves 0 coins
    /// and a saved price of 30; with 9999 the same click changes neither the coins nor the store.
    /// </summary>
    [Theory]
    [InlineData(10000, true)]
    [InlineData(9999, false)]
    public void Juice_unlocks_for_10K_coins_and_then_costs_30(int coin, bool affordable)
    {
        using var s = OpenPrices(coin);
        var juice = Tag(s, PriceTagItem.PriceTagType.Juice);
        Assert.False(juice.priceCon!.activeSelf);
        Assert.Equal("$10K", juice.txtUnlockPrice!.text);
        Assert.Equal(affordable, juice.btnUnlock!.interactable);

        s.Click(UiNames.PriceUnlock(Products.Juice));

        Assert.Equal(affordable ? 0 : coin, s.Data.Coin);
        // activeInHierarchy also needs every parent to be active, so this checks that the price
        // controls are really on screen, not just switched on themselves.
        Assert.Equal(affordable, juice.priceCon.activeInHierarchy);
        Assert.Equal(!affordable, juice.btnUnlock.gameObject.activeInHierarchy);
        if (affordable)
        {
            Assert.Equal(30, s.Store.GetInt(GameData.JuicePriceKey));
            Assert.Equal("$30", juice.txtPrice!.text);
        }
        else
        {
            Assert.False(s.Store.HasKey(GameData.JuicePriceKey));
        }
    }

    /// <summary>
    /// One coin takes 9999 to 10000. No frame is stepped between the change and the check, so the
    /// button must react within the coin change itself.
    /// </summary>
    [Fact]
    public void The_unlock_button_wakes_up_the_moment_the_balance_reaches_its_price()
    {
        using var s = OpenPrices(coin: 9999);
        var unlock = Tag(s, PriceTagItem.PriceTagType.Juice).btnUnlock!;
        Assert.False(unlock.interactable);
        s.Data.FnChangeCoin(1);
        Assert.True(unlock.interactable);
    }

    [Fact]
    public void Unlocked_juice_comes_up_with_its_price_and_follows_only_its_own()
    {
        using var s = OpenPrices(save: store => store.SetInt(GameData.JuicePriceKey, 45));
        var juice = Tag(s, PriceTagItem.PriceTagType.Juice);
        Assert.True(juice.priceCon!.activeInHierarchy);
        Assert.False(juice.btnUnlock!.gameObject.activeInHierarchy);
        Assert.Equal("$45", juice.txtPrice!.text);

        // The handler is attached after the panel has opened, so only events caused by the milk
        // press below are counted.
        int juiceEvents = 0;
        s.Data.evtJuicePriceChange += _ => juiceEvents++;
        s.Click(UiNames.PriceAdd(Products.Milk));
        // Milk has no saved price here, so it starts at 30 and one press gives 31.
        Assert.Equal(31, s.Data.MilkPrice);
        Assert.Equal("$45", juice.txtPrice.text);
        Assert.Equal(0, juiceEvents);
    }

    /// <summary>
    /// Whole thousands are kept: 2500 gives 2 and 800 gives 0, yet both can be bought with 5000
    /// coins. A price of 0 is the special case: it shows question marks and cannot be pressed,
    /// although the coins would cover it.
    /// </summary>
    [Theory]
    // unlock price set in the scene, label, pressable with 5000 coins
    [InlineData(10000, "$10K", false)]
    [InlineData(2500, "$2K", true)]
    [InlineData(800, "$0K", true)]
    [InlineData(0, "???", false)]
    public void The_unlock_label_rounds_down_to_thousands(int unlockPrice, string label, bool pressable)
    {
        using var s = PlayerScene.Start(day: 2, coin: 5000);
        var juice = Tag(s, PriceTagItem.PriceTagType.Juice);
        // The price is set before the panel is opened, so that opening it builds the label and
        // button state from this value.
        juice.unlockPrice = unlockPrice;
        s.Click(UiNames.BtnPrices);
        Assert.Equal(label, juice.txtUnlockPrice!.text);
        Assert.Equal(pressable, juice.btnUnlock!.interactable);
    }

    [Fact]
    public void Every_product_of_the_table_gets_a_tag_that_shows_and_writes_its_own_saved_price()
    {
        using var s = OpenPrices(save: store =>
        {
            // Adding the index gives each product a different price, so a tag that read another
            // product's key would show the wrong number. Having a saved price also puts juice in
            // its unlocked state.
            foreach (var product in Products.All) store.SetInt(product.PriceKey, 40 + Products.IndexOf(product));
        });
        foreach (var product in Products.All)
        {
            var tag = Tag(s, product.Type);
            Assert.Same(product, tag.Product);
            Assert.Equal(UiNames.PriceTag(product), tag.gameObject.name);
            Assert.Equal(product.Label, tag.transform.Find(UiNames.PriceTag(product) + "Name")!.gameObject.GetComponent<UiText>()!.text);
            Assert.Equal("$" + (40 + Products.IndexOf(product)), tag.txtPrice!.text);

            s.Click(UiNames.PriceTag(product) + "Add");
            Assert.Equal(41 + Products.IndexOf(product), s.Store.GetInt(product.PriceKey));
            Assert.Equal(41 + Products.IndexOf(product), s.Data.PriceOf(product).Value);
        }
    }
}
