using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// One product the store can put on sale: where its price is kept and what it starts at, what
/// unlocking it costs and sets, its picture, its name on the price tag and the results screen, and
/// what a customer carries home after buying it.
/// </summary>
public sealed class Product
{
    /// <summary>The product's price tag kind; also its place in <see cref="Products.All"/> order.</summary>
    public required PriceTagItem.PriceTagType Type { get; init; }

    /// <summary>The name the player reads: "Milk".</summary>
    public required string Label { get; init; }

    /// <summary>The key of the price in the persistent store.</summary>
    public required string PriceKey { get; init; }

    /// <summary>The price with nothing stored; 0 means the product starts locked.</summary>
    public required int DefaultPrice { get; init; }

    /// <summary>The price set when the product is bought unlocked; unused by a product on sale from the start.</summary>
    public int UnlockedPrice { get; init; }

    /// <summary>The coins unlocking costs on the tag.</summary>
    public int UnlockCost { get; init; } = 10000;

    /// <summary>From this price up, a customer from day 6 on may find the product too expensive (one chance in a hundred per coin); null: never.</summary>
    public int? PricyFrom { get; init; }

    public required Func<Icon> Icon { get; init; }

    /// <summary>Builds the goods a customer carries home; null while customers do not buy the product.</summary>
    public Func<Component>? CarriedGoods { get; init; }

    /// <summary>The line of the day's results that counts the units sold.</summary>
    public string SoldLabel => Label + " sold";

    /// <summary>Whether the product starts locked and must be bought before it has a price.</summary>
    public bool Lockable => DefaultPrice <= 0;

    /// <summary>Whether a stored price means the product is on sale: a lockable one only once its price is above 0.</summary>
    public bool IsUnlocked(int storedPrice) => !Lockable || storedPrice > 0;
}
