using System.Globalization;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Tweening;

namespace Shopfloor;

/// <summary>The amount a customer paid, rising from its bubble and then gone.</summary>
public sealed class BubbleMoney : Component
{
    public const float RiseHeight = 2f;
    public const float RiseSeconds = 0.8f;

    public TextMesh? txtPrice;

    public void FnShow(int aPrice)
    {
        gameObject.SetActive(true);
        if (txtPrice != null) txtPrice.text = "$" + aPrice.ToString(CultureInfo.InvariantCulture);
        // The text stays where the rise ends: a customer pays once.
        transform.LocalMoveYTo(transform.localPosition.Y + RiseHeight, RiseSeconds).OnComplete(() => gameObject.SetActive(false));
    }
}
