/*
 * Puts a notice on a canvas of its own and takes it down on a tap or after a delay. Show wraps the
 * message, builds the panel and hands Dismiss to both the button and a delayed call, so whichever
 * comes first removes the notice.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Tweening;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>A message across the top of the screen that the player can tap away; it leaves by itself after a while.</summary>
internal sealed class NoticeBanner : Component
{
    public const float ShownSeconds = 12f;

    public static NoticeBanner Show(string message)
    {
        var canvas = SceneKit.Canvas("NoticeCanvas", sortingOrder: 100);
        var panel = SceneKit.Image("Notice", canvas.transform, Palette.NoticeBack, cornerRadius: 24f);
        panel.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1020f, 200f));
        SceneKit.Text("NoticeText", panel.transform, Wrap(message, 56), 34f, Palette.TextLight).Rect().Stretch(30f, 20f, 30f, 20f);
        var button = panel.gameObject.AddComponent<UiButton>();
        var banner = canvas.gameObject.AddComponent<NoticeBanner>();
        button.onClick += banner.Dismiss;
        Tweens.DelayedCall(ShownSeconds, banner.Dismiss, canvas.gameObject);
        return banner;
    }

    /// <summary>
    /// The component sits on the canvas object, so this takes down the whole notice, not just its
    /// panel.
    /// </summary>
    public void Dismiss() => gameObject.Destroy();

    /// <summary>Breaks a message into lines of at most <paramref name="width"/> characters at spaces.</summary>
    internal static string Wrap(string message, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // The 1 counts the joining space: at width 10, a 4-letter line takes a 5-letter
                // word (4 + 1 + 5 = 10) but not a 6-letter one. An empty line takes a word of any
                // length, so an overlong word stays whole and overruns.
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            // Runs for an empty paragraph too, so a blank line in the message stays blank.
            lines.Add(line.ToString());
        }
        return string.Join('\n', lines);
    }
}
