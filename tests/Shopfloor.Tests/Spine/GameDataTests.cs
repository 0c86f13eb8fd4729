/*
 * Checks the keeper of saved progress against a store in memory: defaults, caching, change events,
 * and the rules for coins, days, satisfaction and price. Start boots a host on a counting store
 * and adds one GameData, and the tests then call it directly without stepping frames. Prefs reads
 * and writes that same store, so a test can plant a value before GameData looks or check what
 * really landed. Integers and flags are written only when something changes, while the slot layout
 * is written every time.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Storage;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.Spine;

public class GameDataTests
{
    /// <summary>A store that counts its writes, to tell a cached write from a real one.</summary>
    private sealed class CountingStore : IKeyValueStore
    {
        /// <summary>
        /// Holds the real values; the wrapper only adds the count, which rises for integer and
        /// string writes alike, even when the value is the one already stored.
        /// </summary>
        private readonly InMemoryKeyValueStore _inner = new();
        public int Writes;
        public bool HasKey(string key) => _inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { Writes++; _inner.SetInt(key, value); }
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { Writes++; _inner.SetString(key, value); }
    }

    /// <summary>
    /// The caller owns the host and must dispose it, which is why the tests put it in a using local
    /// of its own after taking the tuple apart. Booting without a save record leaves the store
    /// empty and the write count at 0.
    /// </summary>
    private static (HeadlessHost Host, GameData Data, CountingStore Store) Start(ulong seed = 1)
    {
        var store = new CountingStore();
        var host = GameHost.Boot(seed: seed, store: store);
        var data = new GameObject("GameData").AddComponent<GameData>();
        return (host, data, store);
    }

    [Fact]
    public void An_empty_store_reads_every_default()
    {
        var (host, data, _) = Start();
        using var _h = host;
        Assert.Equal((0, 1, 30, 0, 1, false, false), (data.Coin, data.Day, data.MilkPrice, data.JuicePrice, data.CustomerMaxLevel, data.DisableHint, data.DisableMergeHint));
        var layout = data.ItemSlotLayout;
        // 400 slots of two one-digit numbers, each followed by a comma, make 400 * 2 * 2 = 1600
        // characters. The last comma leaves an empty piece at the end, so the split gives 801
        // pieces, not 800.
        Assert.Equal(1600, layout.Length);
        Assert.EndsWith(",", layout);
        var pieces = layout.Split(',');
        Assert.Equal(801, pieces.Length);
        // Slot i owns pieces 2i and 2i + 1, so slot 131 is read from pieces 262 and 263. A slot
        // whose first number is 0 is left out, which leaves three.
        var items = Enumerable.Range(0, 400).Where(i => pieces[2 * i] != "0").Select(i => (i, pieces[2 * i], pieces[2 * i + 1])).ToArray();
        Assert.Equal(new[] { (131, "3", "2"), (132, "2", "2"), (191, "1", "2") }, items);
        // Reading a default must not save it.
        Assert.False(Prefs.HasKey(GameData.ItemSlotLayoutKey));
    }

    /// <summary>
    /// Each row carries its own reader, writer and subscriber as lambdas, because a property or an
    /// event cannot be handed over as a value. A new cached integer joins the test below by adding
    /// a row.
    /// </summary>
    public static TheoryData<string, Func<GameData, int>, Action<GameData, int>, Action<GameData, Action<int>>> Integers => new()
    {
        { GameData.CoinKey, d => d.Coin, (d, v) => d.Coin = v, (d, l) => d.evtCoinChange += l },
        { GameData.MilkPriceKey, d => d.MilkPrice, (d, v) => d.MilkPrice = v, (d, l) => d.evtMilkPriceChange += l },
        { GameData.JuicePriceKey, d => d.JuicePrice, (d, v) => d.JuicePrice = v, (d, l) => d.evtJuicePriceChange += l },
        { GameData.CustomerMaxLevelKey, d => d.CustomerMaxLevel, (d, v) => d.CustomerMaxLevel = v, (d, l) => d.evtCustomerMaxLevelChange += l },
    };

    [Theory]
    [MemberData(nameof(Integers))]
    public void A_cached_integer_writes_through_once_and_announces_each_change(string key, Func<GameData, int> read, Action<GameData, int> write, Action<GameData, Action<int>> subscribe)
    {
        var (host, data, store) = Start();
        using var _h = host;
        var heard = new List<int>();
        subscribe(data, heard.Add);
        int start = read(data);

        write(data, start);
        Assert.Equal(0, store.Writes);
        Assert.Empty(heard);

        // 77 is none of the defaults (0, 30, 0 and 1), so it is a real change in every row.
        write(data, 77);
        Assert.Equal(1, store.Writes);
        Assert.Equal(new[] { 77 }, heard);
        Assert.Equal(77, Prefs.GetInt(key));
        Assert.Equal(77, read(data));

        write(data, 77);
        Assert.Equal(1, store.Writes);
        Assert.Single(heard);
    }

    /// <summary>
    /// Orders of reads and writes on a saved integer and a saved flag: "r" reads, "wN" writes N,
    /// "sN" puts N in the store behind the keeper's back (as another scene's keeper would). Each write
    /// must land, and the change event must come exactly when the stored value changes.
    /// </summary>
    [Theory]
    [InlineData(null, "r w0", null, "")]
    [InlineData(500, "r w0", 0, "0")]
    [InlineData(500, "w0", 0, "0")]
    [InlineData(500, "w500", 500, "")]
    [InlineData(500, "r w500", 500, "")]
    [InlineData(null, "w0", null, "")]
    [InlineData(null, "w7 w7 r w7", 7, "7")]
    [InlineData(500, "w7 s500 w7", 7, "7 7")]
    [InlineData(500, "r s9 w500", 500, "500")]
    [InlineData(500, "w0 r w500 w500", 500, "0 500")]
    public void A_saved_integer_write_always_lands_and_is_announced_when_the_stored_value_changes(int? stored, string order, int? expectStored, string expectHeard)
    {
        var (host, data, _) = Start();
        using var _h = host;
        if (stored.HasValue) Prefs.SetInt(GameData.CoinKey, stored.Value);
        var heard = new List<int>();
        data.evtCoinChange += heard.Add;
        // "w500" splits into the letter and 500; a lone "r" has no number and gets an unused 0. In
        // "r s9 w500" on a stored 500, the read caches 500 and the store then turns to 9, so the
        // write equals the cache but must still land and be heard.
        foreach (var step in order.Split(' '))
        {
            int n = step.Length > 1 ? int.Parse(step[1..]) : 0;
            switch (step[0])
            {
                case 'r': _ = data.Coin; break;
                case 'w': data.Coin = n; break;
                default: Prefs.SetInt(GameData.CoinKey, n); break;
            }
        }
        // Null stands for a key that was never written: setting an absent integer to its default
        // leaves it absent and raises nothing.
        Assert.Equal(expectStored, Prefs.HasKey(GameData.CoinKey) ? Prefs.GetInt(GameData.CoinKey) : null);
        Assert.Equal(expectHeard, string.Join(' ', heard));
        Assert.Equal(expectStored ?? GameData.CoinDefault, data.Coin);
    }

    [Theory]
    [InlineData(1, "w0", 0)]
    [InlineData(1, "r w0", 0)]
    [InlineData(0, "w1", 1)]
    [InlineData(1, "w0 s1 w0", 0)]
    [InlineData(null, "w1 r s0 w1", 1)]
    public void A_saved_flag_write_always_lands(int? stored, string order, int expectStored)
    {
        var (host, data, _) = Start();
        using var _h = host;
        if (stored.HasValue) Prefs.SetInt(GameData.DisableHintKey, stored.Value);
        foreach (var step in order.Split(' '))
        {
            switch (step[0])
            {
                case 'r': _ = data.DisableHint; break;
                case 'w': data.DisableHint = step[1] == '1'; break;
                // Taking away '0' turns the digit character into its number, so "s1" stores 1. In
                // "w0 s1 w0" the second write repeats the flag's last value, yet must put the
                // store back to 0.
                default: Prefs.SetInt(GameData.DisableHintKey, step[1] - '0'); break;
            }
        }
        Assert.Equal(expectStored, Prefs.GetInt(GameData.DisableHintKey));
        Assert.Equal(expectStored == 1, data.DisableHint);
    }

    [Fact]
    public void The_first_read_in_a_scene_comes_from_the_store()
    {
        var (host, _, _) = Start();
        using var _h = host;
        Prefs.SetInt(GameData.CoinKey, 450);
        Prefs.SetInt(GameData.DayKey, 4);
        // A second keeper made after the store changed has nothing cached, so it must show 450 and
        // 4 and not the defaults.
        var fresh = new GameObject("GameData2").AddComponent<GameData>();
        Assert.Equal((450, 4), (fresh.Coin, fresh.Day));
    }

    /// <summary>
    /// The flag is a test for exactly 1, not for anything other than zero, so 2 and -1 read as
    /// false.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_flag_reads_true_only_for_a_stored_1(int? stored, bool expected)
    {
        var (host, data, _) = Start();
        using var _h = host;
        if (stored.HasValue) Prefs.SetInt(GameData.DisableHintKey, stored.Value);
        Assert.Equal(expected, data.DisableHint);
    }

    [Fact]
    public void Flags_store_1_and_0()
    {
        var (host, data, _) = Start();
        using var _h = host;
        data.DisableMergeHint = true;
        Assert.Equal(1, Prefs.GetInt(GameData.DisableMergeHintKey));
        data.DisableMergeHint = false;
        Assert.Equal(0, Prefs.GetInt(GameData.DisableMergeHintKey));
    }

    /// <summary>
    /// A change that would go below zero is refused whole: 99 - 100 leaves 99, while 100 - 100 may
    /// reach 0. A change of 0 is accepted but raises no event.
    /// </summary>
    [Theory]
    [InlineData(99, -100, false, 99)]
    [InlineData(100, -100, true, 0)]
    [InlineData(5, 0, true, 5)]
    [InlineData(0, 250, true, 250)]
    public void A_coin_change_never_takes_the_balance_below_zero(int coins, int change, bool accepted, int after)
    {
        var (host, data, _) = Start();
        using var _h = host;
        data.Coin = coins;
        var heard = new List<int>();
        data.evtCoinChange += heard.Add;
        Assert.Equal(accepted, data.FnChangeCoin(change));
        Assert.Equal(after, data.Coin);
        // Listeners get the new balance, not the change: 0 coins plus 250 announces 250.
        Assert.Equal(accepted && change != 0 ? new[] { after } : Array.Empty<int>(), heard);
    }

    [Fact]
    public void A_new_day_adds_one_and_is_stored_at_once()
    {
        var (host, data, _) = Start();
        using var _h = host;
        var heard = new List<int>();
        data.evtDayChange += heard.Add;
        data.FnNewDay();
        Assert.Equal(2, Prefs.GetInt(GameData.DayKey));
        Assert.Equal(new[] { 2 }, heard);
        // Day 2 less 5 would be -3, so the change is refused and the day stays.
        Assert.False(data.FnChangeDay(-5));
        Assert.Equal(2, data.Day);
    }

    /// <summary>
    /// With no customers yet the share counts as 100, which also avoids dividing by zero. Two happy
    /// out of three give 66, since the fraction is cut off and not rounded.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100)]
    [InlineData(1, 2, 33)]
    [InlineData(2, 1, 66)]
    [InlineData(0, 1, 0)]
    [InlineData(7, 0, 100)]
    public void Satisfaction_is_the_truncated_share_of_happy_customers(int happy, int sad, int percent)
    {
        var (host, data, _) = Start();
        using var _h = host;
        data.winHappy = happy;
        data.winSad = sad;
        // No percentage is -1, so the check on it fails if the update raises no event.
        int heard = -1;
        data.evtSatisfactionChange += p => heard = p;
        data.FnSatisUpdate();
        Assert.Equal(percent, data.FnGetSatisfactionPercent());
        Assert.Equal(percent, heard);
    }

    /// <summary>
    /// The expected counts are 0 or 1000 of 1000, so these rows hold whatever random numbers are
    /// drawn: milk on day 6 bothers nobody at 29 and everybody at 129.
    /// </summary>
    [Theory]
    [InlineData(PriceTagItem.PriceTagType.Milk, 5, 999, 0)]
    [InlineData(PriceTagItem.PriceTagType.Juice, 10, 999, 0)]
    [InlineData(PriceTagItem.PriceTagType.Milk, 6, 129, 1000)]
    [InlineData(PriceTagItem.PriceTagType.Milk, 6, 29, 0)]
    public void Customers_feel_the_price_only_from_day_6_and_only_for_milk(PriceTagItem.PriceTagType type, int day, int price, int expectedOfThousand)
    {
        var (host, data, _) = Start();
        using var _h = host;
        // A new keeper starts on day 1, so adding day - 1 lands on the wanted day.
        data.FnChangeDay(day - 1);
        data.MilkPrice = price;
        int pricy = Enumerable.Range(0, 1000).Count(_ => data.FnFeelPricy(type));
        Assert.Equal(expectedOfThousand, pricy);
    }

    [Fact]
    public void At_price_60_about_31_customers_in_100_feel_it()
    {
        var (host, data, _) = Start(seed: 12);
        using var _h = host;
        data.FnChangeDay(9);
        data.MilkPrice = 60;
        int pricy = Enumerable.Range(0, 10000).Count(_ => data.FnFeelPricy(PriceTagItem.PriceTagType.Milk));
        // A chance of 0.31 gives about 3100 in 10000, with a spread near 46, so the bounds allow
        // roughly three spreads either way; the fixed seed makes the count repeatable.
        Assert.InRange(pricy, 2950, 3250);
    }

    [Fact]
    public void The_layout_is_written_and_announced_even_when_unchanged()
    {
        var (host, data, store) = Start();
        using var _h = host;
        var heard = new List<string>();
        data.evtItemSlotLayoutChange += heard.Add;
        var text = GameData.FnInitDefaultItemSlotLayoutString();
        Assert.True(data.FnChangeItemSlotLayout(text));
        data.ItemSlotLayout = text;
        Assert.Equal(2, store.Writes);
        Assert.Equal(2, heard.Count);
        // The text is changed behind the keeper after two writes through it, so a cached layout
        // would show here; each read must go to the store.
        Prefs.SetString(GameData.ItemSlotLayoutKey, "1,1,");
        Assert.Equal("1,1,", data.ItemSlotLayout);
    }
}
