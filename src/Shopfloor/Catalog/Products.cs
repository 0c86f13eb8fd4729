namespace Shopfloor;

/// <summary>
/// Every product of the store in one table. A further product on the prices panel is one entry
/// here and its kind in <see cref="PriceTagItem.PriceTagType"/>: the tag, its stored price and
/// change announcements, unlocking and the pricy test follow the table. Customers buy only
/// <see cref="Sold"/>; a second product they buy would also need their choice of product
/// (<see cref="Man"/>'s customer road), its own sold count and results line (<see cref="GameData"/>,
/// <see cref="UiWinScore"/>) and its own shelf goods (the item template's stock).
/// </summary>
public static class Products
{
    public static readonly Product Milk = new()
    {
        Type = PriceTagItem.PriceTagType.Milk,
        Label = "Milk",
        PriceKey = GameData.MilkPriceKey,
        DefaultPrice = GameData.MilkPriceDefault,
        PricyFrom = 30,
        Icon = () => GameIcons.Milk,
        CarriedGoods = PersonTemplate.BuildCarton,
    };

    public static readonly Product Juice = new()
    {
        Type = PriceTagItem.PriceTagType.Juice,
        Label = "Juice",
        PriceKey = GameData.JuicePriceKey,
        DefaultPrice = GameData.JuicePriceDefault,
        UnlockedPrice = 30,
        Icon = () => GameIcons.Juice,
    };

    /// <summary>Every product, in the order of the prices panel.</summary>
    public static readonly IReadOnlyList<Product> All = [Milk, Juice];

    /// <summary>The product customers come to buy: what they pay for, carry home and count as sold.</summary>
    public static Product Sold => Milk;

    /// <summary>The product of a price tag kind, or null for <see cref="PriceTagItem.PriceTagType.Null"/>.</summary>
    public static Product? Of(PriceTagItem.PriceTagType type)
    {
        // Indexed, not foreach: a customer asks on every decision, and an interface's enumerator would allocate.
        for (int i = 0; i < All.Count; i++)
            if (All[i].Type == type) return All[i];
        return null;
    }

    /// <summary>The product's place in <see cref="All"/>.</summary>
    public static int IndexOf(Product product)
    {
        for (int i = 0; i < All.Count; i++)
            if (ReferenceEquals(All[i], product)) return i;
        throw new ArgumentException("Not a product of the table.", nameof(product));
    }
}
