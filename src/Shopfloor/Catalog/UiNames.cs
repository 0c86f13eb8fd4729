namespace Shopfloor;

/// <summary>
/// Names of the interface objects that the panels give and that the scripted player and the tests
/// look up, so a renamed button is renamed everywhere.
/// </summary>
public static class UiNames
{
    /// <summary>A product's price tag row; its buttons are this name with "Add", "Reduce" and "Unlock".</summary>
    public static string PriceTag(Product product) => product.Label + "Tag";
}
