using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>A product's price tag. Its product kinds are shared with the customers' price test.</summary>
public sealed class PriceTagItem : Component
{
    public enum PriceTagType
    {
        Null = 0,
        Milk = 1,
        Juice = 2,
    }
}
