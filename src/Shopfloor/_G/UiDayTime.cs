using Shopfloor.Platform.Core;
using Shopfloor.Platform.Tweening;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>
/// The day clock: the hour runs from 10 to 22 over 165 s of the open store, then closing time is
/// announced and the clock goes on to 2 AM over 55 s. Shows the time, the day, and sun or moon.
/// </summary>
public sealed class UiDayTime : Component
{
    public const float DaySeconds = 165f;
    public const float ContinueSeconds = 55f;

    /// <summary>The one of the run; kept by the run, so it outlives a scene reload and never a run.</summary>
    public static UiDayTime? Instance
    {
        get => RunState.Find()?.UiDayTime;
        private set => RunState.Current.UiDayTime = value;
    }

    public UiText? txtDay;
    public UiText? txtTime;
    public UiImage? nightFill;
    public GameObject? sun;
    public GameObject? moon;
    public float _time = 10f;

    private Tween? _run;
    private int _shownHour = -1;
    // The clock's texts, made once: hours 10 to 22 of the day run, 22 to 26 of the continuation.
    private static readonly string[] DayTexts = Enumerable.Range(10, 13).Select(DayText).ToArray();
    private static readonly string[] NightTexts = Enumerable.Range(22, 5).Select(NightText).ToArray();

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var data = GameData.Instance;
        data?.DayValue.Bind(FnDayChange, this);
        Game.Instance?.BindState(FnState, this, runNow: false);
        FnShowDayTime();
    }

    public bool Is10Pm() => _time >= 22f;

    public bool IsBetween12And21() => _time >= 12f && _time < 21f;

    public bool FnTimeRain() => _time >= 12f && Rng.Range(0, 10) >= 8;

    private void FnDayChange(int aDay)
    {
        if (txtDay != null) txtDay.text = "DAY " + aDay;
    }

    private void FnState(Game.State aState)
    {
        if (aState == Game.State.Play) FnStartTime();
    }

    /// <summary>Begins a day run; one still going (or its continuation) stops where it is, so only one run ever writes the hour.</summary>
    private void FnStartTime()
    {
        _run?.Kill();
        _time = 10f;
        _run = Tweens.To(() => _time, v => _time = v, 22f, DaySeconds)
            .SetEase(Tween.DefaultEase)
            .SetLink(gameObject)
            .OnUpdate(FnShowDayTime)
            .OnComplete(() =>
            {
                Game.Instance?.FnShowClosingTime();
                FnContinue();
            });
        FnShowDayTime();
    }

    private void FnContinue()
    {
        _time = 22f;
        _run = Tweens.To(() => _time, v => _time = v, 26f, ContinueSeconds)
            .SetEase(Tween.DefaultEase)
            .SetLink(gameObject)
            .OnUpdate(FnShowNightTime);
        FnShowNightTime();
    }

    private void FnShowDayTime()
    {
        bool night = _time >= 18f;
        nightFill?.gameObject.SetActive(night);
        moon?.SetActive(night);
        sun?.SetActive(!night);
        ShowHour((int)_time, night: false);
    }

    private void FnShowNightTime()
    {
        ShowHour((int)_time, night: true);
    }

    // The text changes once an hour, from the tables, so the clock never allocates.
    private void ShowHour(int hour, bool night)
    {
        int key = night ? hour + 100 : hour;
        if (txtTime == null || key == _shownHour) return;
        _shownHour = key;
        txtTime.text = night ? NightTexts[Math.Clamp(hour - 22, 0, 4)] : DayTexts[Math.Clamp(hour - 10, 0, 12)];
    }

    /// <summary>The clock's text for an hour of the day run (10 to 22).</summary>
    public static string DayText(int hour) => hour switch
    {
        < 12 => hour + " AM",
        12 => "12 PM",
        _ => (hour - 12) + " PM",
    };

    /// <summary>The clock's text for an hour of the continuation (22 to 26).</summary>
    public static string NightText(int hour) => hour switch
    {
        < 24 => (hour - 12) + " PM",
        24 => "12 AM",
        _ => (hour - 24) + " AM",
    };
}
