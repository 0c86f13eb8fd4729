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

    /// <summary>The juice price set when juice is unlocked.</summary>
    public const int JuiceUnlockedPrice = 30;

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
        data.evtMilkPriceChange += FnSetUnlockPriceByType;
        data.evtJuicePriceChange += FnSetUnlockPriceByType;
        data.evtCoinChange += FnUnlockCheck;
        FnUnlockCheck(data.Coin);
    }

    public void FnAddPrice() => Price = Price + 1;

    public void FnReducePrice() => Price = Price - 1;

    public void FnSetDataPriceByType(int aPrice)
    {
        var data = GameData.Instance;
        if (data == null) return;
        switch (priceTagType)
        {
            case PriceTagType.Milk: data.MilkPrice = aPrice; break;
            case PriceTagType.Juice: data.JuicePrice = aPrice; break;
        }
    }

    /// <summary>Re-reads this tag's own price; the argument is ignored, so either product's change refreshes every tag.</summary>
    public void FnSetUnlockPriceByType(int aPrice)
    {
        var data = GameData.Instance;
        if (data != null)
        {
            switch (priceTagType)
            {
                case PriceTagType.Juice:
                    unlocked = data.JuicePrice > 0;
                    Price = data.JuicePrice;
                    break;
                case PriceTagType.Milk:
                    unlocked = true;
                    Price = data.MilkPrice;
                    break;
            }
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
        if (priceTagType != PriceTagType.Juice || data == null) return;
        if (!data.FnChangeCoin(-unlockPrice)) return;
        data.JuicePrice = JuiceUnlockedPrice;
        unlocked = true;
        ShowUnlocked();
    }

    private void ShowUnlocked()
    {
        priceCon?.SetActive(unlocked);
        btnUnlock?.gameObject.SetActive(!unlocked);
    }
}
