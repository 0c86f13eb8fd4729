using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Tweening;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>The loading bar: grows to 2000 units wide over 10 s, by time alone.</summary>
public sealed class LoadBar : Component
{
    protected override void Start()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        rect.SizeDeltaTo(new Vector2(2000f, rect.sizeDelta.Y), 10f).SetEase(Ease.Linear).SetDelay(0.1f);
    }
}
