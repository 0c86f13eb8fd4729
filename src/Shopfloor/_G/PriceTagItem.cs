using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>
/// A product's price tag: the player sets the selling price in steps of one coin between 10 and
/// 999, and buys the product's unlocking while it is not yet on sale. The prices live in
/// <see cref="GameData"/>; a tag only edits and mirrors them.
/// </summary>
public sealed class PriceTagItem : Component
{
    public enum PriceTagType
    {
        Null = 0,
        Milk = 1,
        Juice = 2,
    }

    public const int PriceMin = 10;
    public const int PriceMax = 999;

    public PriceTagType priceTagType;
    public int unlockPrice = 10000;
    public UiText? txtUnlockPrice;
    public bool unlocked;
    private int _price;
    public UiText? txtPrice;
    public UiButton? btnAddPrice;
    public UiButton? btnReducePrice;
    public GameObject? priceCon;
    public UiButton? btnUnlock;

    /// <summary>The price shown; a value outside 10..999 is ignored altogether, so a bad stored price is neither shown nor corrected.</summary>
    public int Price
    {
        get => _price;
        set
        {
            if (value < PriceMin || value > PriceMax) return;
            _price = value;
            if (txtPrice != null) txtPrice.text = "$" + value;
            if (value >= PriceMax)
            {
                if (btnAddPrice != null) btnAddPrice.interactable = false;
            }
            else if (value <= PriceMin)
            {
                if (btnReducePrice != null) btnReducePrice.interactable = false;
            }
            else
            {
                if (btnAddPrice != null) btnAddPrice.interactable = true;
                if (btnReducePrice != null) btnReducePrice.interactable = true;
            }
            FnSetDataPriceByType(value);
        }
    }

    protected override void Start()
    {
        if (btnAddPrice != null) btnAddPrice.onClick += FnAddPrice;
        if (btnReducePrice != null) btnReducePrice.onClick += FnReducePrice;
        FnSetUnlockPriceByType(0);
        if (btnUnlock != null) btnUnlock.onClick += FnUnlock;
        var data = GameData.Instance;
        if (data == null) return;
        foreach (var product in Products.All) data.PriceOf(product).Bind(FnSetUnlockPriceByType, this, runNow: false);
        data.CoinValue.Bind(FnUnlockCheck, this);
    }

    /// <summary>The product this tag prices, or null for a <see cref="PriceTagType.Null"/> tag.</summary>
    public Product? Product => Products.Of(priceTagType);

    public void FnAddPrice() => Price = Price + 1;

    public void FnReducePrice() => Price = Price - 1;

    public void FnSetDataPriceByType(int aPrice)
    {
        var data = GameData.Instance;
        if (data == null || Product is not { } product) return;
        data.PriceOf(product).Value = aPrice;
    }

    /// <summary>Re-reads this tag's own price; the argument is ignored, so either product's change refreshes every tag.</summary>
    public void FnSetUnlockPriceByType(int aPrice)
    {
        var data = GameData.Instance;
        if (data != null && Product is { } product)
        {
            int price = data.PriceOf(product).Value;
            unlocked = product.IsUnlocked(price);
            Price = price;
        }
        ShowUnlocked();
    }

    public void FnUnlockCheck(int aCoin)
    {
        if (btnUnlock != null) btnUnlock.interactable = unlockPrice != 0 && aCoin >= unlockPrice;
        if (txtUnlockPrice != null) txtUnlockPrice.text = unlockPrice <= 0 ? "???" : "$" + unlockPrice / 1000 + "K";
    }

    public void FnUnlock()
    {
        var data = GameData.Instance;
        if (Product is not { Lockable: true } product || data == null) return;
        if (!data.FnChangeCoin(-unlockPrice)) return;
        data.PriceOf(product).Value = product.UnlockedPrice;
        unlocked = true;
        ShowUnlocked();
    }

    private void ShowUnlocked()
    {
        priceCon?.SetActive(unlocked);
        btnUnlock?.gameObject.SetActive(!unlocked);
    }
}
