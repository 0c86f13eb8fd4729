namespace Shopfloor;

/// <summary>
/// Names of the interface objects that the panels give and that the scripted player and the tests
/// look up, so a renamed button is renamed everywhere.
/// </summary>
public static class UiNames
{
    public const string StartPanel = "StartPanel";
    public const string PlayPanel = "PlayPanel";
    public const string ConstructionPanel = "ConstructionPanel";
    public const string PricesPanel = "PricesPanel";
    public const string ResultsPanel = "ResultsPanel";

    public const string BtnMove = "BtnMove";
    public const string BtnOpen = "BtnOpen";
    public const string BtnPromote = "BtnPromote";
    public const string BtnDelivery = "BtnDelivery";
    public const string BtnPrices = "BtnPrices";
    public const string BtnMoveDone = "BtnMoveDone";
    public const string BtnBuyShelf = "BtnBuyShelf";
    public const string BtnBuyStaff = "BtnBuyStaff";
    public const string BtnBuyCashier = "BtnBuyCashier";
    public const string BtnPricesClose = "BtnPricesClose";
    public const string BtnNewDay = "BtnNewDay";
    public const string BtnClosing = "BtnClosing";
    public const string BtnHistory = "BtnHistory";

    /// <summary>The closing-time object on the play panel that holds <see cref="BtnClosing"/>.</summary>
    public const string ClosingTime = "ClosingTime";

    public const string TxtDay = "TxtDay";
    public const string TxtTime = "TxtTime";
    public const string TxtSpeed = "TxtSpeed";
    public const string TxtCoin = "TxtCoin";
    public const string TxtPercent = "TxtPercent";

    /// <summary>A product's price tag row.</summary>
    public static string PriceTag(Product product) => product.Label + "Tag";

    /// <summary>A price tag's button that raises its price by one coin.</summary>
    public static string PriceAdd(Product product) => PriceTag(product) + "Add";

    /// <summary>A price tag's button that lowers its price by one coin.</summary>
    public static string PriceReduce(Product product) => PriceTag(product) + "Reduce";

    /// <summary>A locked price tag's unlock button.</summary>
    public static string PriceUnlock(Product product) => PriceTag(product) + "Unlock";
}
