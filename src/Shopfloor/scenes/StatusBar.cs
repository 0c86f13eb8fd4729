/*
 * Builds the status bar's object tree once and leaves the updating to components. Build makes the
 * night tint and the bar, lets BuildCoins and BuildSatisfaction add their panels to it, then adds
 * the clock and two badges. Texts and objects are created first and then handed to the component
 * that drives them. Only UiDayTime goes back to the caller; the other components stay attached to
 * the bar or its panels.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>
/// The strip across the top of the store: the day, the coins, today's satisfaction, the clock with
/// its sun or moon, and the night tint over the store.
/// </summary>
internal static class StatusBar
{
    public static UiDayTime Build(Transform canvas)
    {
        // A child of the canvas, not of the bar, so stretching covers the whole canvas. It is
        // created ahead of the bar and is therefore the earlier sibling.
        var night = SceneKit.Image("NightFill", canvas, Palette.NightTint);
        night.Rect().Stretch();
        night.gameObject.SetActive(false);

        var bar = SceneKit.Image("StatusBar", canvas, Palette.BarBack, cornerRadius: 28f);
        bar.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1040f, 120f));

        var day = SceneKit.Text(UiNames.TxtDay, bar.transform, "DAY 1", 50f, Palette.TextLight, bold: true);
        day.alignment = TextAnchor.MiddleLeft;
        day.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(200f, 90f));

        BuildCoins(bar.transform);
        BuildSatisfaction(bar.transform);

        // Hung from the right end: 14 in from the edge and 300 wide, it starts at 1040 - 14 - 300
        // = 726, just past the satisfaction panel's end at 528 + 188 = 716.
        var clock = SceneKit.Image("ClockBack", bar.transform, Palette.ClockBack, cornerRadius: 24f);
        clock.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(300f, 92f));
        var sun = SceneKit.Image("Sun", clock.transform, Color.White);
        sun.icon = GameIcons.Sun;
        sun.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(76f, 76f));
        // Shares the sun's exact place, so the two must not show together; the moon starts hidden
        // to suit the opening "10 AM".
        var moon = SceneKit.Image("Moon", clock.transform, Color.White);
        moon.icon = GameIcons.Moon;
        moon.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(76f, 76f));
        moon.gameObject.SetActive(false);
        var time = SceneKit.Text(UiNames.TxtTime, clock.transform, "10 AM", 50f, Palette.TextLight, bold: true);
        time.alignment = TextAnchor.MiddleRight;
        time.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(200f, 90f));

        var speed = SceneKit.Image("SpeedBadge", bar.transform, Palette.Accent, cornerRadius: 20f);
        // Just under the bar's middle, clear of the read-outs.
        speed.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(0f, -12f), new Vector2(120f, 72f), new Vector2(0.5f, 1f));
        var speedText = SceneKit.Text(UiNames.TxtSpeed, speed.transform, "×1", 46f, Palette.BootBackground, bold: true);
        speedText.Rect().Stretch();
        // Sits on the bar, not on the badge it switches: on the badge it would go inactive too and
        // get no Update to show it again.
        var speedBadge = bar.gameObject.AddComponent<SpeedBadge>();
        speedBadge.label = speedText;
        speedBadge.badge = speed.gameObject;
        // Must start hidden here: SpeedBadge begins with a shown speed of 1 and returns early
        // while the speed is still 1, so it would not hide the badge itself.
        speed.gameObject.SetActive(false);

        var mute = SceneKit.Image("MuteBadge", bar.transform, Palette.ButtonDim, cornerRadius: 20f);
        // Beside the speed badge, under the bar.
        mute.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(-140f, -12f), new Vector2(92f, 72f), new Vector2(0.5f, 1f));
        var speaker = SceneKit.Image("MuteIcon", mute.transform, Color.White);
        speaker.icon = GameIcons.Muted;
        speaker.Rect().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        bar.gameObject.AddComponent<MuteBadge>().badge = mute.gameObject;
        mute.gameObject.SetActive(false);

        var dayTime = bar.gameObject.AddComponent<UiDayTime>();
        dayTime.txtDay = day;
        dayTime.txtTime = time;
        dayTime.nightFill = night;
        dayTime.sun = sun.gameObject;
        dayTime.moon = moon.gameObject;
        return dayTime;
    }

    private static void BuildCoins(Transform bar)
    {
        // Spans 226 to 516 along the bar, leaving 12 before the satisfaction panel at 528.
        // Widening it means moving that panel too.
        var back = SceneKit.Image("Coins", bar, Palette.ClockBack, cornerRadius: 24f);
        back.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(226f, 0f), new Vector2(290f, 92f));
        var icon = SceneKit.Image("CoinIcon", back.transform, Color.White);
        icon.icon = GameIcons.Coin;
        icon.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(70f, 70f));
        var text = SceneKit.Text(UiNames.TxtCoin, back.transform, "$0", 46f, Palette.TextLight, bold: true);
        text.alignment = TextAnchor.MiddleLeft;
        text.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(88f, 0f), new Vector2(196f, 90f));
        back.gameObject.AddComponent<UiCoin>().txtCoin = text;
    }

    private static void BuildSatisfaction(Transform bar)
    {
        var back = SceneKit.Image("Satisfaction", bar, Palette.ClockBack, cornerRadius: 24f);
        back.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(528f, 0f), new Vector2(188f, 92f));
        var icon = SceneKit.Image("SmileIcon", back.transform, Color.White);
        icon.icon = GameIcons.Smile;
        icon.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(58f, 58f));
        var text = SceneKit.Text(UiNames.TxtPercent, back.transform, "100%", 38f, Palette.TextLight, bold: true);
        text.alignment = TextAnchor.MiddleRight;
        // Right-aligned, so a shorter percentage keeps its right edge and moves away from the
        // icon.
        text.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(112f, 90f));
        back.gameObject.AddComponent<UiSatisfaction>().txtPercent = text;
    }
}
