/*
 * Shows menu, settings, controls and day history over the store, and holds the store still
 * meanwhile. The host drives it through two events: Keys at the start of a frame and Draw for the
 * overlay. Showing is the state both depend on, and it changes only in Open and Close, which also
 * keep the host's pause and the controls' ScreenOpen in step with it. Buttons are drawn and tested
 * in the same call, so a click acts in the middle of drawing and the new page appears with the
 * next frame.
 */
using System.Numerics;
using Raylib_cs;
using Shopfloor.Platform.Raylib;
using Shopfloor.Platform.Rendering;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Shopfloor.Desktop;

/// <summary>
/// The window's own screens over the store: the menu on Esc (Resume, Settings, Controls, Quit),
/// its Settings and Controls pages, and the day history on H or the results' History button. While
/// one shows the store stands still and takes no clicks; closing it lets the store run on.
/// Quit ends the run as closing the window does.
/// </summary>
public sealed class WindowScreens
{
    /// <summary>
    /// None means that no screen shows and the store runs; opening it is the same as closing.
    /// </summary>
    public enum Page
    {
        None,
        Menu,
        Settings,
        Controls,
        History,
    }

    internal static readonly RColor Back = new(18, 22, 32, 200);
    internal static readonly RColor Card = new(40, 48, 66, 250);
    internal static readonly RColor Light = new(240, 240, 245, 255);
    internal static readonly RColor Dim = new(170, 178, 196, 255);
    internal static readonly RColor Go = new(63, 163, 77, 255);
    internal static readonly RColor Plain = new(61, 126, 166, 255);
    internal static readonly RColor Off = new(85, 98, 122, 255);
    internal static readonly RColor Stop = new(217, 83, 79, 255);

    private readonly RaylibWindowHost _host;
    private readonly DesktopControls _controls;
    private readonly HistoryScreen _history = new();
    /// <summary>
    /// True from the first press on the volume track until the button goes up; meanwhile
    /// _dragVolume, not the stored setting, is the volume on show.
    /// </summary>
    private bool _dragging;
    private int _dragVolume;

    /// <summary>
    /// The host's events keep this object alive, and nothing here unsubscribes, so create one per
    /// host.
    /// </summary>
    public WindowScreens(RaylibWindowHost host, DesktopControls controls)
    {
        _host = host;
        _controls = controls;
        host.FrameStarting += Keys;
        host.DrawingOverlay += Draw;
    }

    public Page Showing { get; private set; }

    /// <summary>Opens a page; from the store it stops the store first.</summary>
    public void Open(Page page)
    {
        if (page == Page.None)
        {
            Close();
            return;
        }
        // Only the step from the store to a page stops the store; going from page to page leaves
        // it stopped.
        if (Showing == Page.None)
        {
            _host.Paused = true;
            _host.OverlayText = null;
            _controls.ScreenOpen = true;
        }
        // Loaded before the page shows, so the first draw already has the current days.
        if (page == Page.History) _history.Load();
        Showing = page;
    }

    public void Close()
    {
        // With nothing open, Close must not touch the host, or it would lift a pause that this
        // class did not set.
        if (Showing == Page.None) return;
        Showing = Page.None;
        // Drops an unfinished drag, so that the next visit to Settings starts from the stored
        // volume.
        _dragging = false;
        _host.Paused = false;
        _host.OverlayText = null;
        _controls.ScreenOpen = false;
    }

    private void Keys()
    {
        if (IsKeyPressed(KeyboardKey.Escape))
        {
            // Escape goes one level up: from the store to the menu, from Settings or Controls back
            // to the menu, and from the menu or the history to the store.
            Open(Showing switch
            {
                Page.None => Page.Menu,
                Page.Settings or Page.Controls => Page.Menu,
                _ => Page.None,
            });
        }
        // H switches between store and history, and does nothing on the other pages.
        if (IsKeyPressed(KeyboardKey.H) && Showing is Page.None or Page.History) Open(Showing == Page.None ? Page.History : Page.None);
        // Comes after the keys above, so the arrows reach the history only if it still shows once
        // those are handled.
        if (Showing == Page.History) _history.Keys();
    }

    private void Draw(OverlayCanvas c)
    {
        if (Showing == Page.None) return;
        c.Fill(0, 0, c.Width, c.Height, Back);
        switch (Showing)
        {
            case Page.Menu: DrawMenu(c); break;
            case Page.Settings: DrawSettings(c); break;
            case Page.Controls: DrawControls(c); break;
            case Page.History:
                // The history draws its own card and reports its Close button by returning true;
                // closing is left to this class.
                if (_history.Draw(c)) Close();
                break;
        }
    }

    /// <summary>Scale against the window the game is laid out for (720 × 900).</summary>
    internal static float Scale(OverlayCanvas c) => MathF.Max(0.45f, MathF.Min(c.Width / 720f, c.Height / 900f));

    /// <summary>
    /// Width and height are in units of the 720 × 900 layout, and the card is centred with at least
    /// 10 pixels left at each side. In a 360 × 450 window the scale is 0.5, so the 460 units of the
    /// menu become 230 pixels. Returns the card's corner, its width in pixels and the scale for the
    /// caller's own layout.
    /// </summary>
    private (float X, float Y, float W, float S) CardAt(OverlayCanvas c, float width, float height, string title)
    {
        float s = Scale(c);
        float w = MathF.Min(width * s, c.Width - 20f), h = MathF.Min(height * s, c.Height - 20f);
        float x = (c.Width - w) / 2f, y = (c.Height - h) / 2f;
        c.Fill(x, y, w, h, Card, 18f * s);
        c.Text(title, x, y + 18f * s, w, 48f * s, 40f * s, TextAnchor.MiddleCenter, Light, bold: true);
        return (x, y, w, s);
    }

    private void DrawMenu(OverlayCanvas c)
    {
        var (x, y, w, s) = CardAt(c, 460f, 470f, "Menu");
        // The fourth button ends at 96 + 3 × 86 + 66 = 420 units, within the card's 470; a fifth
        // would need a taller card.
        float bw = 340f * s, bh = 66f * s, bx = x + (w - bw) / 2f, by = y + 96f * s, gap = 86f * s;
        if (c.Button("Resume", bx, by, bw, bh, Go)) Close();
        if (c.Button("Settings", bx, by + gap, bw, bh, Plain)) Open(Page.Settings);
        if (c.Button("Controls", bx, by + 2 * gap, bw, bh, Plain)) Open(Page.Controls);
        if (c.Button("Quit", bx, by + 3 * gap, bw, bh, Stop)) _host.RequestClose();
    }

    private void DrawSettings(OverlayCanvas c)
    {
        var (x, y, w, s) = CardAt(c, 600f, 620f, "Settings");
        var settings = _controls.Settings;
        float left = x + 40f * s, right = x + w - 40f * s, row = y + 110f * s, rowGap = 100f * s, size = 28f * s;
        float bh = 58f * s;

        // Effects volume: a track to press or drag along; it is remembered when the button goes up.
        int volume = _dragging ? _dragVolume : settings.Volume;
        c.Text("Effects volume", left, row, w, bh, size, TextAnchor.MiddleLeft, Light);
        c.Text(volume + "%", left, row, right - left, bh, size, TextAnchor.MiddleRight, Light, bold: true);
        float trackX = left, trackW = right - left, trackY = row + bh + 8f * s, trackH = 14f * s;
        c.Fill(trackX, trackY, trackW, trackH, Off, trackH / 2f);
        c.Fill(trackX, trackY, trackW * volume / 100f, trackH, Go, trackH / 2f);
        c.Dot(new Vector2(trackX + trackW * volume / 100f, trackY + trackH / 2f), 16f * s, Light);
        // The area that takes the press is larger than the drawn track, 54 units high against 14,
        // so the knob is easy to catch.
        bool overTrack = c.Over(trackX - 16f * s, trackY - 20f * s, trackW + 32f * s, trackH + 40f * s);
        // Once begun, the drag goes on while the button is held, even when the pointer leaves the
        // track.
        if (c.Held && (overTrack || _dragging))
        {
            _dragging = true;
            // The share of the track left of the pointer, as a whole percentage: a quarter of the
            // way along gives 25, and beyond either end it stays at 0 or 100.
            _dragVolume = (int)MathF.Round(Math.Clamp((c.Mouse.X - trackX) / trackW, 0f, 1f) * 100f);
            _controls.PreviewVolume(_dragVolume);
        }
        else if (_dragging)
        {
            _dragging = false;
            _controls.SetVolume(_dragVolume);
        }

        row += rowGap + 30f * s;
        float toggleW = 150f * s;
        c.Text("Mute", left, row, w, bh, size, TextAnchor.MiddleLeft, Light);
        // The label tells the present state, while a click asks for the opposite.
        if (c.Button(settings.Muted ? "On" : "Off", right - toggleW, row, toggleW, bh, settings.Muted ? Go : Off)) _controls.SetMuted(!settings.Muted);

        row += rowGap * 0.8f;
        c.Text("Fullscreen", left, row, w, bh, size, TextAnchor.MiddleLeft, Light);
        if (c.Button(settings.Fullscreen ? "On" : "Off", right - toggleW, row, toggleW, bh, settings.Fullscreen ? Go : Off))
            _controls.SetFullscreen(!settings.Fullscreen);

        row += rowGap * 0.8f;
        c.Text("Game speed", left, row, w, bh, size, TextAnchor.MiddleLeft, Light);
        float speedW = 90f * s;
        for (int i = 0; i < WindowSettings.Speeds.Length; i++)
        {
            int speed = WindowSettings.Speeds[i];
            // Counts back from the right edge so that the last button ends exactly there. For
            // three speeds at scale 1 the buttons start 290, 190 and 90 units left of it.
            float bx = right - (WindowSettings.Speeds.Length - i) * (speedW + 10f * s) + 10f * s;
            if (c.Button("×" + speed, bx, row, speedW, bh, settings.Speed == speed ? Go : Off)) _controls.SetSpeed(speed);
        }

        float backW = 240f * s;
        // The rows start at 110, 240, 320 and 400 units, so this button runs from 505 to 563 in a
        // card of 620; a new row needs more height.
        if (c.Button("Back", x + (w - backW) / 2f, row + rowGap * 1.05f, backW, bh, Plain)) Open(Page.Menu);
    }

    private void DrawControls(OverlayCanvas c)
    {
        float s = Scale(c), size = 20f * s;
        float w = MathF.Min(680f * s, c.Width - 20f);
        float inputW = 210f * s, actionW = w - 56f * s - inputW - 14f * s;
        // Wrapped before anything is drawn, because the card's height depends on the number of
        // lines. At full width the action column gets 680 - 56 - 210 - 14 = 400 units.
        var rows = Controls.All.Select(k => (Input: Wrap(c, k.Input, size, inputW, bold: true), Action: Wrap(c, k.Action, size, actionW))).ToList();
        // A row is as high as the longer of its two cells, plus 12 units of space; the drawing
        // loop steps by the same amount.
        float bh = 58f * s, listH = rows.Sum(r => size * Math.Max(r.Input.Count, r.Action.Count) + 12f * s);
        // CardAt multiplies by the scale, so these pixel sizes are divided by it first.
        var (x, y, _, _) = CardAt(c, w / s, (90f * s + listH + bh + 40f * s) / s, "Controls");
        float left = x + 28f * s, actionX = left + inputW + 14f * s, row = y + 90f * s;
        foreach (var (input, action) in rows)
        {
            c.Text(string.Join('\n', input), left, row, inputW, size * input.Count, size, TextAnchor.UpperLeft, Light, bold: true);
            c.Text(string.Join('\n', action), actionX, row, actionW, size * action.Count, size, TextAnchor.UpperLeft, Dim);
            row += size * Math.Max(input.Count, action.Count) + 12f * s;
        }
        float backW = 240f * s;
        if (c.Button("Back", x + (w - backW) / 2f, row + 10f * s, backW, bh, Plain)) Open(Page.Menu);
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/>, at spaces.</summary>
    internal static List<string> Wrap(OverlayCanvas c, string text, float size, float width, bool bold = false)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' '))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            // A word too wide by itself still gets its own line and is not split; the length check
            // keeps an empty line from being added before it.
            if (line.Length > 0 && c.TextWidth(longer, size, bold) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }
        // Adds the line still being built. Empty text gives one empty line, so a cell in the
        // controls list counts as at least one line high.
        lines.Add(line);
        return lines;
    }
}
