/*
 * Holds the controls as display text only: CommandLine.WriteControls prints the rows in this order
 * below the help, and no input is handled here, so a changed row alters the wording and not what a
 * key does.
 */
namespace Shopfloor.Desktop;

/// <summary>Every key and mouse action of the window, as the help, the menu's Controls page and the README list them.</summary>
public static class Controls
{
    /// <summary>
    /// Input is padded to the longest one when printed, so a longer entry moves the whole action
    /// column.
    /// </summary>
    public static readonly (string Input, string Action)[] All =
    [
        ("left mouse button", "the finger: tap, and drag with the button held"),
        ("mouse wheel", "zoom in and out, towards the pointer where the view can pan"),
        ("right or middle button drag", "pan the view (the store open or about to open, and construction)"),
        ("hover", "a purchase button or a price tag explains itself"),
        ("Esc", "the menu: Resume, Settings, Controls, Quit (the store stands still meanwhile)"),
        ("P", "pause and resume without the menu"),
        ("H", "the day history: charts of every finished day"),
        ("1 / 2 / 3", "game speed ×1, ×2, ×4 (the status bar shows ×2 and ×4)"),
        ("M", "mute and unmute the sound"),
        ("F11", "fullscreen, and back to the window size you had"),
        ("F3", "show where people can walk and the paths they follow"),
        ("close the window", "quit (progress is saved as you play)"),
    ];
}
