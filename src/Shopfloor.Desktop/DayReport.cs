using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Shopfloor.Desktop;

/// <summary>
/// One day's results as the results screen shows them (units sold, thrown away, happy, sad,
/// profit, satisfaction), with the coins after the day, the customers the day brought, the sad ones
/// by reason, and the levels of the shelves, staff posts and counters on the floor.
/// </summary>
public sealed record DayReport(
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
    public static DayReport Read(GameData data)
    {
        var stats = data.dayStats;
        return new DayReport(data.Day, data.winMilk, data.winTrash, data.winHappy, data.winSad, data.FnProfit(),
            data.FnGetSatisfactionPercent(), data.Coin, stats.CustomersCreated,
            stats.Sad(DayStats.SadReason.Price), stats.Sad(DayStats.SadReason.Line),
            stats.Sad(DayStats.SadReason.Time), stats.Sad(DayStats.SadReason.Closing),
            Levels(Item.ItemType.Shelf), Levels(Item.ItemType.Staff), Levels(Item.ItemType.Cashier));
    }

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

    public string ToText() => string.Create(CultureInfo.InvariantCulture,
        $"day {Day}: sold {Sold}, trash {Trash}, happy {Happy}, sad {Sad}, profit ${Profit}, satisfaction {Satisfaction}%, coins {Coins}, "
        + $"customers {Customers}, sad by price {SadPrice} line {SadLine} time {SadTime} closing {SadClosing}, "
        + $"shelves {LevelText(Shelves)}, staff {LevelText(Staff)}, tills {LevelText(Tills)}");

    /// <summary>One JSON object, its properties always in the same order.</summary>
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

    private static void WriteLevels(Utf8JsonWriter json, string name, IReadOnlyList<int> levels)
    {
        json.WriteStartArray(name);
        foreach (int level in levels) json.WriteNumberValue(level);
        json.WriteEndArray();
    }

    private static string LevelText(IReadOnlyList<int> levels) =>
        levels.Count == 0 ? "none" : string.Join('+', levels.Select(l => l.ToString(CultureInfo.InvariantCulture)));
}
