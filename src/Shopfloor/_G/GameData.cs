using System.Text;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Storage;

namespace Shopfloor;

/// <summary>
/// Keeper of everything the game remembers between runs, each value under its own key in the
/// persistent store, cached and announced by a change event; also the day's counters, the purchase
/// costs, profit, satisfaction and the customers' price test.
/// </summary>
public sealed class GameData : Component
{
    public const string CoinKey = "CoinKey";
    public const string DayKey = "DayKey";
    public const string MilkPriceKey = "MilkPriceKey";
    public const string JuicePriceKey = "JuicePriceKey";
    public const string CustomerMaxLevelKey = "CustomerMaxLevelKey";
    public const string DisableHintKey = "DisableHintKey";
    public const string DisableMergeHintKey = "DisableMergeHintKey";
    public const string ItemSlotLayoutKey = "ItemSlotLayoutKey";

    public const int MilkPriceDefault = 30;
    public const int JuicePriceDefault = 0;
    public const int CoinDefault = 0;
    public const int CustomerMaxLevelDefault = 1;
    public const int DayDefault = 1;

    /// <summary>The one of the run; kept by the run, so it outlives a scene reload and never a run.</summary>
    public static GameData? Instance
    {
        get => RunState.Find()?.GameData;
        private set => RunState.Current.GameData = value;
    }

    public int winMilk;
    public int winTrash;
    public int winHappy;
    public int winSad;
    public readonly DayStats dayStats = new();
    private int _startCoins;
    public int shelfCost = 200;
    public int staffCost = 500;
    public int cashierCost = 1000;
    public int storageCost = 100;
    public int promotePrice = 200;

    private readonly Listeners<int> _satisfactionListeners = new();
    public event Action<int>? evtSatisfactionChange { add => _satisfactionListeners.Add(value); remove => _satisfactionListeners.Remove(value); }

    private readonly StoredValue<int> _coin = StoredValue.Int(CoinKey, CoinDefault);
    private readonly StoredValue<int> _day = StoredValue.Int(DayKey, DayDefault);
    private readonly StoredValue<int> _customerMaxLevel = StoredValue.Int(CustomerMaxLevelKey, CustomerMaxLevelDefault);
    private readonly StoredValue<bool> _disableHint = StoredValue.Flag(DisableHintKey);
    private readonly StoredValue<bool> _disableMergeHint = StoredValue.Flag(DisableMergeHintKey);

    /// <summary>Each product's price, in the order of <see cref="Products.All"/>.</summary>
    private readonly StoredValue<int>[] _prices = Products.All.Select(p => StoredValue.Int(p.PriceKey, p.DefaultPrice)).ToArray();

    private string _itemSlotLayout = "";
    public event Action<string>? evtItemSlotLayoutChange;

    public event Action<int>? evtCoinChange { add => _coin.Bind(value, runNow: false); remove => _coin.Unbind(value); }
    public event Action<int>? evtDayChange { add => _day.Bind(value, runNow: false); remove => _day.Unbind(value); }
    public event Action<int>? evtCustomerMaxLevelChange { add => _customerMaxLevel.Bind(value, runNow: false); remove => _customerMaxLevel.Unbind(value); }
    public event Action<int>? evtMilkPriceChange { add => PriceOf(Products.Milk).Bind(value, runNow: false); remove => PriceOf(Products.Milk).Unbind(value); }
    public event Action<int>? evtJuicePriceChange { add => PriceOf(Products.Juice).Bind(value, runNow: false); remove => PriceOf(Products.Juice).Unbind(value); }

    /// <summary>The saved coins, for a listener that wants the balance now and on every change.</summary>
    public StoredValue<int> CoinValue => _coin;

    /// <summary>The saved day number, for a listener that wants it now and on every change.</summary>
    public StoredValue<int> DayValue => _day;

    public int Coin
    {
        get => _coin.Value;
        set => _coin.Value = value;
    }

    /// <summary>The day number; changed only through <see cref="FnChangeDay"/>.</summary>
    public int Day
    {
        get => _day.Value;
        private set => _day.Value = value;
    }

    public int MilkPrice
    {
        get => PriceOf(Products.Milk).Value;
        set => PriceOf(Products.Milk).Value = value;
    }

    /// <summary>0 while juice is still locked.</summary>
    public int JuicePrice
    {
        get => PriceOf(Products.Juice).Value;
        set => PriceOf(Products.Juice).Value = value;
    }

    public int CustomerMaxLevel
    {
        get => _customerMaxLevel.Value;
        set => _customerMaxLevel.Value = value;
    }

    public bool DisableHint
    {
        get => _disableHint.Value;
        set => _disableHint.Value = value;
    }

    public bool DisableMergeHint
    {
        get => _disableMergeHint.Value;
        set => _disableMergeHint.Value = value;
    }

    /// <summary>A product's saved price (0 while a lockable product is locked), with its change announcements.</summary>
    public StoredValue<int> PriceOf(Product product) => _prices[Products.IndexOf(product)];

    /// <summary>The floor layout text; never cached, every read asks the store.</summary>
    public string ItemSlotLayout
    {
        get
        {
            _itemSlotLayout = Prefs.HasKey(ItemSlotLayoutKey) ? Prefs.GetString(ItemSlotLayoutKey) : FnInitDefaultItemSlotLayoutString();
            return _itemSlotLayout;
        }
        set
        {
            _itemSlotLayout = value;
            Prefs.SetString(ItemSlotLayoutKey, value);
            evtItemSlotLayoutChange?.Invoke(value);
        }
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Game.Instance?.BindState(FnOnState, this, runNow: false);
    }

    public bool FnChangeCoin(int aChange)
    {
        int c = Coin;
        if (c + aChange < 0) return false;
        Coin = c + aChange;
        return true;
    }

    public bool FnChangeDay(int aChange)
    {
        int d = Day;
        if (d + aChange < 0) return false;
        Day = d + aChange;
        return true;
    }

    /// <summary>Moves on to the next day; the finished day's record goes into the history in the same commit as the day number.</summary>
    public void FnNewDay()
    {
        var finished = DayRecord.Read(this);
        _day.Set(Day + 1, (key, next) => Prefs.SetIntWithRecord(key, next, finished.Day, finished.ToJson()));
    }

    public int FnProfit() => Coin - _startCoins;

    public int FnGetSatisfactionPercent()
    {
        if (winHappy == 0 && winSad == 0) return 100;
        return (int)(winHappy * 100f / (winHappy + winSad));
    }

    public void FnSatisUpdate() => _satisfactionListeners.Notify(FnGetSatisfactionPercent());

    /// <summary>Calls <paramref name="handler"/> with the satisfaction now and after every update, until <paramref name="owner"/> is destroyed.</summary>
    public void BindSatisfaction(Action<int> handler, Component owner)
    {
        _satisfactionListeners.Add(handler, owner);
        handler(FnGetSatisfactionPercent());
    }

    /// <summary>Whether a customer finds the product too expensive: from day 6 on, one chance in a hundred for every coin of its price from its pricy mark up (milk's is 30; juice has none).</summary>
    public bool FnFeelPricy(PriceTagItem.PriceTagType aType)
    {
        int day = Day;
        var product = Products.Of(aType);
        if (product?.PricyFrom is not { } from || day < 6) return false;
        int r = Rng.Range(0, 100);
        return r <= PriceOf(product).Value - from;
    }

    public bool FnChangeItemSlotLayout(string aChange)
    {
        ItemSlotLayout = aChange;
        return true;
    }

    /// <summary>The first day's floor: a level-2 counter at row 6 column 11, its level-2 staff post beside it, and a level-2 shelf at row 9 column 11.</summary>
    public static string FnInitDefaultItemSlotLayoutString()
    {
        var text = new StringBuilder(1600);
        for (int i = 0; i < Slot.SlotRows * Slot.SlotCols; i++)
        {
            text.Append(i switch
            {
                131 => "3,2,",
                132 => "2,2,",
                191 => "1,2,",
                _ => "0,0,",
            });
        }
        return text.ToString();
    }

    private void FnOnState(Game.State aState)
    {
        if (aState == Game.State.Play) _startCoins = Coin;
    }
}
