/*
 * Pins down both written forms of a day's results, the JSON line that is also stored and the plain
 * text line, by comparing them with one fixed record. Changing a field's name or order breaks
 * these tests, as it would break readers of those lines.
 */
using System.Text.Json;
using Shopfloor.Desktop;

namespace Shopfloor.Tests.Desktop;

public class DayRecordTests
{
    /// <summary>
    /// Chosen for its edges: a negative profit, and lists of three, one and no entries.
    /// </summary>
    private static readonly DayRecord Loss = new(12, 1234, 3, 40, 7, -150, 85, 10250, 52, 1, 2, 3, 1, [4, 2, 1], [3], []);

    [Fact]
    public void A_json_line_holds_every_field_once_in_a_fixed_order_on_one_line()
    {
        string line = Loss.ToJson();
        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(
            new[] { "day", "sold", "trash", "happy", "sad", "profit", "satisfaction", "coins", "customers", "sadPrice", "sadLine", "sadTime", "sadClosing", "shelves", "staff", "tills" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        // The first 13 fields are plain numbers; the three lists follow and would fail GetInt32.
        Assert.Equal(new[] { 12, 1234, 3, 40, 7, -150, 85, 10250, 52, 1, 2, 3, 1 },
            doc.RootElement.EnumerateObject().Take(13).Select(p => p.Value.GetInt32()));
        Assert.Equal(new[] { 4, 2, 1 }, doc.RootElement.GetProperty("shelves").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(0, doc.RootElement.GetProperty("tills").GetArrayLength());
    }

    [Fact]
    public void The_stored_form_reads_back_as_the_same_day_and_other_text_as_none()
    {
        var back = DayRecord.FromJson(Loss.ToJson());
        Assert.NotNull(back);
        Assert.Equal(Loss.ToJson(), back!.ToJson());
        // Covers empty text, cut-off JSON, a root that is not an object, missing fields and a
        // field of the wrong type. All give null instead of an exception.
        foreach (var text in new[] { "", "{", "[]", "{\"day\":1}", "{\"day\":\"x\"}" }) Assert.Null(DayRecord.FromJson(text));
    }

    [Fact]
    public void The_text_line_writes_numbers_without_grouping_and_a_loss_after_the_dollar()
    {
        Assert.Equal(
            "day 12: sold 1234, trash 3, happy 40, sad 7, profit $-150, satisfaction 85%, coins 10250, customers 52, "
            + "sad by price 1 line 2 time 3 closing 1, shelves 4+2+1, staff 3, tills none",
            DayLines.ToText(Loss));
    }
}
