using System.Text;
using System.Text.Json;
using Shopfloor.Platform.Storage;

namespace Shopfloor;

/// <summary>
/// One finished day: the results screen's figures (units sold, thrown away, happy, sad, profit,
/// satisfaction), the coins after the day, the customers the day brought, the sad ones by reason,
/// and the levels of the shelves, staff posts and counters on the floor. The results screen, the
/// day history and the headless lines all read this one record; its stored form is one JSON object.
/// </summary>
public sealed record DayRecord(
    int Day,
    int Sold,
    int Trash,
    int Happy,
    int Sad,
    int Profit,
    int Satisfaction,
    int Coins,
    int Customers,
    int SadPrice,
    int SadLine,
    int SadTime,
    int SadClosing,
    IReadOnlyList<int> Shelves,
    IReadOnlyList<int> Staff,
    IReadOnlyList<int> Tills)
{
    /// <summary>The results of the day on show, read from the game and the floor.</summary>
    public static DayRecord Read(GameData data)
    {
        var stats = data.dayStats;
        return new DayRecord(data.Day, data.winMilk, data.winTrash, data.winHappy, data.winSad, data.FnProfit(),
            data.FnGetSatisfactionPercent(), data.Coin, stats.CustomersCreated,
            stats.Sad(DayStats.SadReason.Price), stats.Sad(DayStats.SadReason.Line),
            stats.Sad(DayStats.SadReason.Time), stats.Sad(DayStats.SadReason.Closing),
            Levels(Item.ItemType.Shelf), Levels(Item.ItemType.Staff), Levels(Item.ItemType.Cashier));
    }

    /// <summary>Every finished day in the save's history, oldest first; records that cannot be read are left out.</summary>
    public static IReadOnlyList<DayRecord> History()
    {
        var days = new List<DayRecord>();
        foreach (var (_, text) in Prefs.Records())
            if (FromJson(text) is { } day) days.Add(day);
        return days;
    }

    /// <summary>The sad customers of one reason.</summary>
    public int SadBy(DayStats.SadReason reason) => reason switch
    {
        DayStats.SadReason.Price => SadPrice,
        DayStats.SadReason.Line => SadLine,
        DayStats.SadReason.Time => SadTime,
        _ => SadClosing,
    };

    /// <summary>The levels of one kind of item on the floor, highest first.</summary>
    private static int[] Levels(Item.ItemType type)
    {
        var levels = new List<int>();
        if (Slot.Slots != null)
            foreach (var slot in Slot.Slots)
                if (slot?.Item is { } item && item.Type == type) levels.Add(item.ItemLevel);
        levels.Sort((a, b) => b.CompareTo(a));
        return levels.ToArray();
    }

    /// <summary>One JSON object on one line, its properties always in the same order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("day", Day);
            json.WriteNumber("sold", Sold);
            json.WriteNumber("trash", Trash);
            json.WriteNumber("happy", Happy);
            json.WriteNumber("sad", Sad);
            json.WriteNumber("profit", Profit);
            json.WriteNumber("satisfaction", Satisfaction);
            json.WriteNumber("coins", Coins);
            json.WriteNumber("customers", Customers);
            json.WriteNumber("sadPrice", SadPrice);
            json.WriteNumber("sadLine", SadLine);
            json.WriteNumber("sadTime", SadTime);
            json.WriteNumber("sadClosing", SadClosing);
            WriteLevels(json, "shelves", Shelves);
            WriteLevels(json, "staff", Staff);
            WriteLevels(json, "tills", Tills);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads what <see cref="ToJson"/> wrote; null for text that is not such a record.</summary>
    public static DayRecord? FromJson(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            int N(string name) => o.GetProperty(name).GetInt32();
            int[] L(string name) => o.GetProperty(name).EnumerateArray().Select(e => e.GetInt32()).ToArray();
            return new DayRecord(N("day"), N("sold"), N("trash"), N("happy"), N("sad"), N("profit"), N("satisfaction"),
                N("coins"), N("customers"), N("sadPrice"), N("sadLine"), N("sadTime"), N("sadClosing"),
                L("shelves"), L("staff"), L("tills"));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static void WriteLevels(Utf8JsonWriter json, string name, IReadOnlyList<int> levels)
    {
        json.WriteStartArray(name);
        foreach (int level in levels) json.WriteNumberValue(level);
        json.WriteEndArray();
    }
}
