using Shopfloor.Platform.Core;
using Shopfloor.Platform.Tweening;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>
/// The perfect-day notice on the results screen. It acts once, when the results first show: a day
/// without a sad customer raises the highest customer level, so tomorrow's customers buy more.
/// </summary>
public sealed class Satisfaction : Component
{
    public static readonly Color PerfectDayOrange = new(1f, 160f / 255f, 0f, 1f);

    public UiText? txt;

    protected override void Start()
    {
        var data = GameData.Instance;
        if (data == null) return;
        if (data.winSad > 0)
        {
            txt?.gameObject.SetActive(false);
            return;
        }
        data.CustomerMaxLevel = data.CustomerMaxLevel + 1;
        txt?.ColorTo(PerfectDayOrange, 0.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }
}
