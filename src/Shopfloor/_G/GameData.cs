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

    public static GameData? Instance { get; private set; }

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

    public event Action<int>? evtSatisfactionChange;

    private int _milkPrice;
    private bool _milkPriceChanged = true;
    public event Action<int>? evtMilkPriceChange;

    private int _juicePrice;
    private bool _juicePriceChanged = true;
    public event Action<int>? evtJuicePriceChange;

    private int _coin;
    private bool _coinChanged = true;
    public event Action<int>? evtCoinChange;

    private int _customerMaxLevel;
    private bool _customerMaxLevelChanged = true;
    public event Action<int>? evtCustomerMaxLevelChange;

    private bool _disableHint;
    private bool _disableHintChanged = true;

    private bool _disableMergeHint;
    private bool _disableMergeHintChanged = true;

    private int _day;
    private bool _dayChanged = true;
    public event Action<int>? evtDayChange;

    private string _itemSlotLayout = "";
    public event Action<string>? evtItemSlotLayoutChange;

    internal static void ClearInstance() => Instance = null;

    public int Coin
    {
        get => ReadInt(CoinKey, CoinDefault, ref _coin, ref _coinChanged);
        set => WriteInt(CoinKey, CoinDefault, value, ref _coin, ref _coinChanged, evtCoinChange);
    }

    /// <summary>The day number; changed only through <see cref="FnChangeDay"/>.</summary>
    public int Day
    {
        get => ReadInt(DayKey, DayDefault, ref _day, ref _dayChanged);
        private set => WriteInt(DayKey, DayDefault, value, ref _day, ref _dayChanged, evtDayChange);
    }

    public int MilkPrice
    {
        get => ReadInt(MilkPriceKey, MilkPriceDefault, ref _milkPrice, ref _milkPriceChanged);
        set => WriteInt(MilkPriceKey, MilkPriceDefault, value, ref _milkPrice, ref _milkPriceChanged, evtMilkPriceChange);
    }

    /// <summary>0 while juice is still locked.</summary>
    public int JuicePrice
    {
        get => ReadInt(JuicePriceKey, JuicePriceDefault, ref _juicePrice, ref _juicePriceChanged);
        set => WriteInt(JuicePriceKey, JuicePriceDefault, value, ref _juicePrice, ref _juicePriceChanged, evtJuicePriceChange);
    }

    public int CustomerMaxLevel
    {
        get => ReadInt(CustomerMaxLevelKey, CustomerMaxLevelDefault, ref _customerMaxLevel, ref _customerMaxLevelChanged);
        set => WriteInt(CustomerMaxLevelKey, CustomerMaxLevelDefault, value, ref _customerMaxLevel, ref _customerMaxLevelChanged, evtCustomerMaxLevelChange);
    }

    public bool DisableHint
    {
        get => ReadFlag(DisableHintKey, ref _disableHint, ref _disableHintChanged);
        set => WriteFlag(DisableHintKey, value, ref _disableHint, ref _disableHintChanged);
    }

    public bool DisableMergeHint
    {
        get => ReadFlag(DisableMergeHintKey, ref _disableMergeHint, ref _disableMergeHintChanged);
        set => WriteFlag(DisableMergeHintKey, value, ref _disableMergeHint, ref _disableMergeHintChanged);
    }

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
        if (Game.Instance != null) Game.Instance.evtState += FnOnState;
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
        int next = Day + 1;
        _dayChanged = true;
        Prefs.SetIntWithRecord(DayKey, next, finished.Day, finished.ToJson());
        evtDayChange?.Invoke(next);
    }

    public int FnProfit() => Coin - _startCoins;

    public int FnGetSatisfactionPercent()
    {
        if (winHappy == 0 && winSad == 0) return 100;
        return (int)(winHappy * 100f / (winHappy + winSad));
    }

    public void FnSatisUpdate() => evtSatisfactionChange?.Invoke(FnGetSatisfactionPercent());

    /// <summary>Whether a customer finds the product too expensive: from day 6 on, one chance in a hundred for every coin of milk price from 30 up.</summary>
    public bool FnFeelPricy(PriceTagItem.PriceTagType aType)
    {
        int day = Day;
        if (aType != PriceTagItem.PriceTagType.Milk || day < 6) return false;
        int r = Rng.Range(0, 100);
        return r <= MilkPrice - 30;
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

    private static int ReadInt(string key, int defaultValue, ref int cache, ref bool reload)
    {
        if (!reload) return cache;
        cache = Prefs.HasKey(key) ? Prefs.GetInt(key, defaultValue) : defaultValue;
        reload = false;
        return cache;
    }

    /// <summary>Compares with what the store holds, never with the cache alone, so a write before any read (or after the store changed under a cached value) still lands.</summary>
    private static void WriteInt(string key, int defaultValue, int value, ref int cache, ref bool reload, Action<int>? changed)
    {
        reload = true;
        if (value == ReadInt(key, defaultValue, ref cache, ref reload)) return;
        cache = value;
        reload = true;
        Prefs.SetInt(key, value);
        changed?.Invoke(value);
    }

    private static bool ReadFlag(string key, ref bool cache, ref bool reload)
    {
        if (!reload) return cache;
        cache = Prefs.HasKey(key) && Prefs.GetInt(key) == 1;
        reload = false;
        return cache;
    }

    private static void WriteFlag(string key, bool value, ref bool cache, ref bool reload)
    {
        reload = true;
        if (value == ReadFlag(key, ref cache, ref reload)) return;
        cache = value;
        reload = true;
        Prefs.SetInt(key, value ? 1 : 0);
    }
}
