using System.Globalization;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>The amount a customer paid, rising from its bubble and then gone.</summary>
public sealed class BubbleMoney : Component
{
    public const float RiseHeight = 2f;
    public const float RiseSeconds = 0.8f;

    // Frame steps add up in floats; this lets 48 steps of 1/60 s make the whole rise.
    private const float StepTolerance = 1e-4f;

    // The texts of the amounts paid so far: the same few amounts come up all day.
    private static readonly Dictionary<int, string> PriceTexts = new();

    public TextMesh? txtPrice;

    private float _riseFrom;
    private float _risen = -1f;

    public void FnShow(int aPrice)
    {
        gameObject.SetActive(true);
        if (txtPrice != null) txtPrice.text = PriceText(aPrice);
        // The text stays where the rise ends: a customer pays once.
        _riseFrom = transform.localPosition.Y;
        _risen = 0f;
    }

    protected override void Update()
    {
        if (_risen < 0f) return;
        _risen += Time.deltaTime;
        bool done = _risen >= RiseSeconds - StepTolerance;
        float height = done ? RiseHeight : RiseHeight * _risen / RiseSeconds;
        transform.localPosition = transform.localPosition with { Y = _riseFrom + height };
        if (!done) return;
        _risen = -1f;
        gameObject.SetActive(false);
    }

    private static string PriceText(int aPrice)
    {
        if (!PriceTexts.TryGetValue(aPrice, out var text))
        {
            text = "$" + aPrice.ToString(CultureInfo.InvariantCulture);
            PriceTexts[aPrice] = text;
        }
        return text;
    }
}
