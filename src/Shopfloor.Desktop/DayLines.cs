/*
 * Formats a finished day as one line, either through the record's own ToJson or as text built here
 * with invariant number formatting, whatever the machine's culture.
 */
using System.Globalization;

namespace Shopfloor.Desktop;

/// <summary>The headless lines of a finished day: text for people, or the record's JSON object.</summary>
public static class DayLines
{
    public static string Line(DayRecord day, bool json) => json ? day.ToJson() : ToText(day);

    public static string ToText(DayRecord d) => string.Create(CultureInfo.InvariantCulture,
        $"day {d.Day}: sold {d.Sold}, trash {d.Trash}, happy {d.Happy}, sad {d.Sad}, profit ${d.Profit}, satisfaction {d.Satisfaction}%, coins {d.Coins}, "
        + $"customers {d.Customers}, sad by price {d.SadPrice} line {d.SadLine} time {d.SadTime} closing {d.SadClosing}, "
        + $"shelves {LevelText(d.Shelves)}, staff {LevelText(d.Staff)}, tills {LevelText(d.Tills)}");

    /// <summary>
    /// Joins levels in the order given: 3, 1, 1 becomes "3+1+1", and an empty list reads "none"
    /// instead of leaving a gap.
    /// </summary>
    private static string LevelText(IReadOnlyList<int> levels) =>
        levels.Count == 0 ? "none" : string.Join('+', levels.Select(l => l.ToString(CultureInfo.InvariantCulture)));
}
