using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>
/// Under the results' sad line: why the sad customers gave up, from the same day record as the
/// lines above. Reasons nobody had are left out; more than two take a second line.
/// </summary>
public sealed class UiSadReasons : Component
{
    public UiText? txt;

    protected override void Start()
    {
        if (GameData.Instance is { } data && txt != null) txt.text = Text(DayRecord.Read(data));
    }

    /// <summary>The player's words for each reason a customer leaves sad.</summary>
    public static string Words(DayStats.SadReason reason) => reason switch
    {
        DayStats.SadReason.Price => "price too high",
        DayStats.SadReason.Line => "line out of reach",
        DayStats.SadReason.Time => "waited too long",
        _ => "still in at closing",
    };

    public static string Text(DayRecord day)
    {
        var parts = Enum.GetValues<DayStats.SadReason>()
            .Where(r => day.SadBy(r) > 0)
            .Select(r => $"{Words(r)} {day.SadBy(r)}")
            .ToList();
        if (parts.Count == 0) return "";
        return parts.Count <= 2
            ? string.Join("  ·  ", parts)
            : string.Join("  ·  ", parts.Take(2)) + "\n" + string.Join("  ·  ", parts.Skip(2));
    }
}
