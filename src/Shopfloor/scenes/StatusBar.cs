using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>The strip across the top of the store: the day, the clock with its sun or moon, and the night tint over the store.</summary>
internal static class StatusBar
{
    public static UiDayTime Build(Transform canvas)
    {
        var night = SceneKit.Image("NightFill", canvas, Palette.NightTint);
        night.Rect().Stretch();
        night.gameObject.SetActive(false);

        var bar = SceneKit.Image("StatusBar", canvas, Palette.BarBack, cornerRadius: 28f);
        bar.Rect().Anchor(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1040f, 120f));

        var day = SceneKit.Text("TxtDay", bar.transform, "DAY 1", 54f, Palette.TextLight, bold: true);
        day.alignment = Platform.Rendering.TextAnchor.MiddleLeft;
        day.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(300f, 90f));

        var clock = SceneKit.Image("ClockBack", bar.transform, Palette.ClockBack, cornerRadius: 24f);
        clock.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(330f, 92f));
        var sun = SceneKit.Image("Sun", clock.transform, Color.White);
        sun.icon = GameIcons.Sun;
        sun.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(76f, 76f));
        var moon = SceneKit.Image("Moon", clock.transform, Color.White);
        moon.icon = GameIcons.Moon;
        moon.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(76f, 76f));
        moon.gameObject.SetActive(false);
        var time = SceneKit.Text("TxtTime", clock.transform, "10 AM", 54f, Palette.TextLight, bold: true);
        time.alignment = Platform.Rendering.TextAnchor.MiddleRight;
        time.Rect().Anchor(new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(220f, 90f));

        var speed = SceneKit.Image("SpeedBadge", bar.transform, Palette.Accent, cornerRadius: 20f);
        speed.Rect().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(120f, 72f));
        var speedText = SceneKit.Text("TxtSpeed", speed.transform, "×1", 46f, Palette.BootBackground, bold: true);
        speedText.Rect().Stretch();
        var speedBadge = bar.gameObject.AddComponent<SpeedBadge>();
        speedBadge.label = speedText;
        speedBadge.badge = speed.gameObject;
        speed.gameObject.SetActive(false);

        var dayTime = bar.gameObject.AddComponent<UiDayTime>();
        dayTime.txtDay = day;
        dayTime.txtTime = time;
        dayTime.nightFill = night;
        dayTime.sun = sun.gameObject;
        dayTime.moon = moon.gameObject;
        return dayTime;
    }
}
