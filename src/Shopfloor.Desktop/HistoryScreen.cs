/*
 * Draws the finished days, one page at a time, as three charts that share the same day slots.
 * WindowScreens calls Load whenever it opens the history, then Keys and Draw for each frame while
 * it shows. The paging state is _skip alone, counted back from the newest day, and the page is cut
 * afresh from it on each draw. Draw finds the day under the pointer first, then hands page and
 * hover to Lines and Stacked. Both take their geometry from Plot, choose a value range, let Frame
 * draw title, legend, grid and labels, and put their data on top.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Raylib;
using Shopfloor.Platform.Rendering;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Shopfloor.Desktop;

/// <summary>
/// The day history in charts: profit and coins per day (lines), satisfaction per day, and sad
/// customers by reason (stacked bars), over a page of the last 30 days; Older and Newer (or the
/// arrow keys) turn the pages, and the pointer over a day shows its figures.
/// </summary>
public sealed class HistoryScreen
{
    public const int PageDays = 30;

    private static readonly RColor ProfitColour = new(255, 196, 61, 255);
    private static readonly RColor CoinsColour = new(110, 190, 255, 255);
    private static readonly RColor SatisfactionColour = new(120, 214, 120, 255);
    private static readonly RColor Grid = new(255, 255, 255, 40);

    /// <summary>The colours of the sad reasons, in the order of <see cref="DayStats.SadReason"/>.</summary>
    private static readonly RColor[] ReasonColours = [new(232, 98, 92, 255), new(176, 126, 230, 255), new(250, 160, 70, 255), new(120, 140, 170, 255)];

    /// <summary>
    /// Oldest day first: the paging takes the newest days from the end of this list.
    /// </summary>
    private IReadOnlyList<DayRecord> _days = [];

    /// <summary>How many of the newest days lie after the page on show; 0 shows the newest page.</summary>
    private int _skip;

    /// <summary>
    /// Fetches the days anew at each opening and returns to the newest page, so a day finished
    /// since the last visit shows up.
    /// </summary>
    public void Load()
    {
        _days = DayRecord.History();
        _skip = 0;
        Tell();
    }

    /// <summary>Says in the log which days the page shows, for whoever watches a run (--verbose).</summary>
    private void Tell()
    {
        // The same window as in Draw, end exclusive; change both together or the log will name
        // other days than the screen shows. With 70 days and a skip of 30, end is 40 and start is
        // 10.
        int end = _days.Count - _skip, start = Math.Max(0, end - PageDays);
        Log.Info(end > start
            ? $"history shows days {string.Join(",", _days.Skip(start).Take(end - start).Select(d => d.Day))} of {_days.Count}"
            : "history shows no day");
    }

    /// <summary>
    /// IsKeyPressed is true only in the frame the key goes down, so holding an arrow turns one
    /// page.
    /// </summary>
    internal void Keys()
    {
        if (IsKeyPressed(KeyboardKey.Left)) Older();
        if (IsKeyPressed(KeyboardKey.Right)) Newer();
    }

    private void Older()
    {
        // Stops where the oldest page is still full. With 70 days the skip goes 0, 30, 40, so the
        // last step shows days at index 0 to 29 and overlaps the page before. With 30 days or
        // fewer it stays 0.
        _skip = Math.Min(_skip + PageDays, Math.Max(0, _days.Count - PageDays));
        Tell();
    }

    private void Newer()
    {
        // Steps back from the present skip and not along the pages visited: from 40 it goes to 10,
        // then to 0.
        _skip = Math.Max(0, _skip - PageDays);
        Tell();
    }

    /// <summary>Draws the screen; true when the player closes it.</summary>
    public bool Draw(OverlayCanvas c)
    {
        float s = WindowScreens.Scale(c);
        float margin = 16f * s, x = margin, w = c.Width - 2f * margin;
        c.Fill(x, margin, w, c.Height - 2f * margin, WindowScreens.Card, 16f * s);
        c.Text("Day history", x, margin + 8f * s, w, 46f * s, 36f * s, TextAnchor.MiddleCenter, WindowScreens.Light, bold: true);

        // The page is cut before the buttons are handled, so a click on Older or Newer changes
        // what the next frame draws, not this one.
        int end = _days.Count - _skip, start = Math.Max(0, end - PageDays);
        var page = _days.Skip(start).Take(end - start).ToList();
        float bh = 50f * s, by = c.Height - margin - bh - 12f * s;
        bool close = c.Button("Close", x + w / 2f - 90f * s, by, 180f * s, bh, WindowScreens.Plain);
        // Both buttons are drawn even at the ends of the history; there they only turn grey, and
        // the check after each call drops the click.
        bool older = start > 0, newer = _skip > 0;
        if (c.Button("← Older", x + 14f * s, by, 170f * s, bh, older ? WindowScreens.Plain : WindowScreens.Off) && older) Older();
        if (c.Button("Newer →", x + w - 184f * s, by, 170f * s, bh, newer ? WindowScreens.Plain : WindowScreens.Off) && newer) Newer();

        float top = margin + 60f * s;
        // Leaves before the chart code, which divides by page.Count and takes minima and maxima
        // that throw on an empty page.
        if (page.Count == 0)
        {
            c.Text("No day finished yet.\nClose the store at 10 PM and start the next day:\nevery finished day shows here.",
                x, top, w, by - top, 24f * s, TextAnchor.MiddleCenter, WindowScreens.Dim);
            return close;
        }
        c.Text($"Days {page[0].Day}–{page[^1].Day} of {_days.Count} finished", x, top - 8f * s, w, 28f * s, 20f * s, TextAnchor.MiddleCenter, WindowScreens.Dim);

        float chartsTop = top + 30f * s, chartsBottom = by - 12f * s, gap = 12f * s;
        // Three equal charts with two gaps between them. At 720 × 900 the scale is 1 and the
        // charts run from 106 to 810, so each gets (704 - 24) / 3, about 227 pixels.
        float each = (chartsBottom - chartsTop - 2f * gap) / 3f;
        var left = x + 14f * s;
        var area1 = new Rectangle(left, chartsTop, w - 28f * s, each);
        var area2 = new Rectangle(left, chartsTop + each + gap, w - 28f * s, each);
        var area3 = new Rectangle(left, chartsTop + 2f * (each + gap), w - 28f * s, each);

        // One hovered day serves all three charts, so pointing at a day in one marks it in the
        // others too. It stays null while the pointer is outside them.
        int? hover = null;
        foreach (var area in new[] { area1, area2, area3 })
        {
            var plot = Plot(area, s, area.Y == area3.Y && StackedLegendBelow(c, area, s));
            // The test spans the chart's full height, title and day labels included, but only the
            // plot's width.
            if (c.Over(plot.X, area.Y, plot.Width, area.Height))
                hover = Math.Clamp((int)((c.Mouse.X - plot.X) / (plot.Width / page.Count)), 0, page.Count - 1);
        }

        Lines(c, area1, s, page, "Profit and coins", [("profit", ProfitColour, d => d.Profit), ("coins", CoinsColour, d => d.Coins)], hover, money: true);
        Lines(c, area2, s, page, "Satisfaction", [("satisfaction", SatisfactionColour, d => d.Satisfaction)], hover, money: false, fixedTop: 100);
        Stacked(c, area3, s, page, hover);

        if (hover is int h) c.Tip(Tip(page[h]), 20f * s);
        return close;
    }

    /// <summary>
    /// Lists each sad reason, even with a count of zero, so the tip keeps the same number of lines
    /// from day to day.
    /// </summary>
    private static string Tip(DayRecord d)
    {
        var inv = CultureInfo.InvariantCulture;
        var reasons = Enum.GetValues<DayStats.SadReason>().Select(r => string.Create(inv, $"  {UiSadReasons.Words(r)} {d.SadBy(r)}"));
        return string.Create(inv, $"Day {d.Day}\nProfit ${d.Profit}   coins {d.Coins}\nSatisfaction {d.Satisfaction}%\nSold {d.Sold}   thrown away {d.Trash}\n")
            + string.Create(inv, $"Happy {d.Happy}   sad {d.Sad}   customers {d.Customers}\n") + string.Join('\n', reasons);
    }

    /// <summary>The part of a chart's area that holds the plot: room for the title above and the value labels at the left.</summary>
    private static Rectangle Plot(Rectangle area, float s, bool legendBelowTitle = false)
    {
        // Left for value labels, top for the title and perhaps a legend line, bottom for day
        // numbers. Frame draws into exactly these strips, so its text offsets and these sizes
        // belong together.
        float labels = 64f * s, title = (legendBelowTitle ? 52f : 28f) * s, below = 20f * s;
        return new Rectangle(area.X + labels, area.Y + title, area.Width - labels, area.Height - title - below);
    }

    private static void Frame(OverlayCanvas c, Rectangle area, Rectangle plot, float s, string title, IEnumerable<(string Name, RColor Colour)> legend,
        float low, float high, bool money, IReadOnlyList<DayRecord> page, int? hover)
    {
        float size = 18f * s;
        c.Text(title, area.X, area.Y, area.Width, 24f * s, 22f * s, TextAnchor.MiddleLeft, WindowScreens.Light, bold: true);
        // The legend sits right of the title, or on its own line under it where it does not fit.
        var items = legend.ToList();
        // The 36 units per item are the 20 and 16 that the loop below steps back around each
        // colour square.
        float legendWidth = items.Sum(i => c.TextWidth(i.Name, size) + 36f * s);
        bool below = c.TextWidth(title, 22f * s, bold: true) + 20f * s + legendWidth > area.Width;
        float lx = below ? area.X + legendWidth : area.X + area.Width, ly = below ? area.Y + 24f * s : area.Y;
        // Runs from the last item to the first because lx starts at the legend's right end and
        // moves left; the items still read in their given order.
        for (int k = items.Count - 1; k >= 0; k--)
        {
            var (name, colour) = items[k];
            float tw = c.TextWidth(name, size);
            lx -= tw;
            c.Text(name, lx, ly, tw, 24f * s, size, TextAnchor.MiddleLeft, WindowScreens.Dim);
            lx -= 20f * s;
            c.Fill(lx, ly + 6f * s, 14f * s, 14f * s, colour, 3f * s);
            lx -= 16f * s;
        }
        // Three grid lines, at the bottom, middle and top of the range: for -50 to 150 they are
        // labelled -50, 50 and 150.
        for (int i = 0; i <= 2; i++)
        {
            float v = low + (high - low) * i / 2f, y = plot.Y + plot.Height - plot.Height * i / 2f;
            c.Line(new Vector2(plot.X, y), new Vector2(plot.X + plot.Width, y), 1f, Grid);
            string label = (money ? "$" : "") + ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
            c.Text(label, area.X, y - size / 2f, plot.X - area.X - 6f * s, size, size, TextAnchor.MiddleRight, WindowScreens.Dim);
        }
        float slot = plot.Width / page.Count;
        // Labels only as many days as have about 40 units of room each. At 720 pixels wide, 30
        // days get slots of about 19.9, and 40 / 19.9 rounds up to 3: each third day is labelled,
        // and the last day as well.
        int every = Math.Max(1, (int)MathF.Ceiling(40f * s / slot));
        for (int i = 0; i < page.Count; i++)
        {
            if (hover == i) c.Fill(plot.X + slot * i, plot.Y, slot, plot.Height, new RColor(255, 255, 255, 28));
            if (i % every != 0 && i != page.Count - 1) continue;
            c.Text(page[i].Day.ToString(CultureInfo.InvariantCulture), plot.X + slot * i, plot.Y + plot.Height + 2f * s, slot, size, 16f * s,
                TextAnchor.UpperCenter, WindowScreens.Dim);
        }
    }

    private static void Lines(OverlayCanvas c, Rectangle area, float s, IReadOnlyList<DayRecord> page, string title,
        (string Name, RColor Colour, Func<DayRecord, int> Value)[] series, int? hover, bool money, int? fixedTop = null)
    {
        var plot = Plot(area, s);
        // Zero is kept inside the range, so a loss pulls the bottom down while profits alone leave
        // it at 0.
        int low = Math.Min(0, series.Min(x => page.Min(x.Value)));
        // At least 1, so high - low is never zero where At divides by it, even when all values are
        // 0.
        int high = fixedTop ?? Math.Max(1, series.Max(x => page.Max(x.Value)));
        Frame(c, area, plot, s, title, series.Select(x => (x.Name, x.Colour)), low, high, money, page, hover);
        float slot = plot.Width / page.Count;
        // Puts a value at the middle of its day's slot, with low on the plot's bottom edge and
        // high on its top edge. In a range of -50 to 150, zero lies a quarter of the way up.
        Vector2 At(int i, int v) => new(plot.X + slot * (i + 0.5f), plot.Y + plot.Height - plot.Height * (v - low) / (float)(high - low));
        // A stronger line marks zero only when it is not already the bottom edge.
        if (low < 0) c.Line(At(0, 0) with { X = plot.X }, At(0, 0) with { X = plot.X + plot.Width }, 2f * s, new RColor(255, 255, 255, 90));
        foreach (var (_, colour, value) in series)
        {
            // Starts at 1 because each line joins a day to the one before; a page of a single day
            // shows just its dot.
            for (int i = 1; i < page.Count; i++) c.Line(At(i - 1, value(page[i - 1])), At(i, value(page[i])), 3f * s, colour);
            for (int i = 0; i < page.Count; i++) c.Dot(At(i, value(page[i])), (hover == i ? 6f : 4f) * s, colour);
        }
    }

    /// <summary>
    /// Must give the same answer as the test for below in Frame, with the same text sizes and
    /// spacings: here it decides how much room Plot keeps, there where the legend is drawn.
    /// </summary>
    private static bool StackedLegendBelow(OverlayCanvas c, Rectangle area, float s) =>
        c.TextWidth(StackedTitle, 22f * s, bold: true) + 20f * s
        + Enum.GetValues<DayStats.SadReason>().Sum(r => c.TextWidth(UiSadReasons.Words(r), 18f * s) + 36f * s) > area.Width;

    private const string StackedTitle = "Sad customers by reason";

    private static void Stacked(OverlayCanvas c, Rectangle area, float s, IReadOnlyList<DayRecord> page, int? hover)
    {
        var plot = Plot(area, s, StackedLegendBelow(c, area, s));
        var reasons = Enum.GetValues<DayStats.SadReason>();
        // The tallest whole stack sets the scale, not the largest single reason; at least 1, since
        // the bar heights are divided by it.
        int high = Math.Max(1, page.Max(d => reasons.Sum(d.SadBy)));
        // The reason's number is its index into ReasonColours, so a new reason needs a colour at
        // the matching place.
        Frame(c, area, plot, s, StackedTitle, reasons.Select(r => (UiSadReasons.Words(r), ReasonColours[(int)r])), 0, high, false, page, hover);
        float slot = plot.Width / page.Count, bar = MathF.Max(2f, slot * 0.7f);
        for (int i = 0; i < page.Count; i++)
        {
            // Each bar grows upwards from the bottom edge: y moves up by each piece's height, so
            // the first reason lies lowest. Counts of 2 and 3 with a high of 10 fill 20% and then
            // 30% of the plot.
            float y = plot.Y + plot.Height;
            foreach (var r in reasons)
            {
                float h = plot.Height * page[i].SadBy(r) / high;
                if (h <= 0f) continue;
                y -= h;
                c.Fill(plot.X + slot * i + (slot - bar) / 2f, y, bar, h, ReasonColours[(int)r]);
            }
        }
    }
}
