using Shopfloor.Platform.Core;
using Shopfloor.Platform.Tweening;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>
/// The bobbing hint that the storage is empty: staff show it when they find an empty shelf and
/// nothing to fill it with, vans hide it when a delivery gets under way. No new showing from 10 PM.
/// </summary>
public sealed class UiHintNoStorage : Component
{
    /// <summary>How far the hint bobs up, in reference units.</summary>
    public const float BobHeight = 33f;

    /// <summary>The hint of the current scene; absent before it is created and once its scene is gone.</summary>
    /// <summary>The one of the run; kept by the run, so it outlives a scene reload and never a run.</summary>
    public static UiHintNoStorage? Instance
    {
        get => RunState.Find()?.UiHintNoStorage;
        private set => RunState.Current.UiHintNoStorage = value;
    }

    private Tween? _tween;
    public bool shown;

    // Built active so that it registers at creation; it starts hidden.
    protected override void Awake()
    {
        Instance = this;
        var rect = GetComponent<UiRect>()!;
        _tween = Tweens.To(() => rect.anchoredPosition.Y, v => rect.anchoredPosition = rect.anchoredPosition with { Y = v }, BobHeight, 0.5f)
            .SetEase(Ease.InBack).SetLoops(-1, LoopType.Yoyo).SetLink(gameObject).Pause();
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void FnShow()
    {
        if (shown || (UiDayTime.Instance != null && UiDayTime.Instance.Is10Pm())) return;
        gameObject.SetActive(true);
        shown = true;
        _tween?.Restart();
    }

    public void FnHide()
    {
        if (!shown) return;
        shown = false;
        gameObject.SetActive(false);
    }
}
