/*
 * Runs one purchase button from its addType. A change in the coin balance rewrites the price and
 * decides whether the button can be pressed. A press either places an item in a slot and charges
 * for it here, or hands a promotion or delivery to Game. It then disables the button and schedules
 * the same price check to run again.
 */
using System.Globalization;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Tweening;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>
/// A purchase button: shows its price, can be pressed while the coins cover it, and after a press
/// waits a moment (10 s for a promotion) before it looks at the balance again. Promotion and
/// delivery buttons leave at closing time.
/// </summary>
public sealed class UiBtnAdd : Component
{
    public enum AddType
    {
        Null = 0,
        Shelf = 1,
        Staff = 2,
        Cashier = 3,
        Promote = 4,
        Storage = 5,
    }

    public const float PromoteLockSeconds = 10f;
    public const float LockSeconds = 0.1f;

    public AddType addType;
    private UiButton? _btn;
    private Action? _unlock;
    public UiText? txtPrice;

    protected override void Start()
    {
        _btn = GetComponent<UiButton>();
        if (_btn != null) _btn.onClick += FnOnClick;
        var data = GameData.Instance;
        data?.CoinValue.Bind(FnShowPriceByType, this);
        if (Game.Instance != null) Game.Instance.evtClosingTime += FnClosingTime;
    }

    public void FnShowPriceByType(int aCoin)
    {
        var data = GameData.Instance;
        if (addType == AddType.Null || data == null) return;
        int price = Price(data);
        // Only the till price gets group separators: in a US culture 1500 reads $1,500 here and
        // $1500 on other buttons.
        if (txtPrice != null)
            txtPrice.text = addType == AddType.Cashier ? "$" + price.ToString("N0", CultureInfo.CurrentCulture) : "$" + price;
        // The exact price is enough: at 50, a balance of 50 enables the button and 49 disables it.
        if (_btn != null) _btn.interactable = aCoin >= price;
    }

    public void FnClosingTime()
    {
        if (addType is AddType.Promote or AddType.Storage) gameObject.SetActive(false);
    }

    public void FnOnClick()
    {
        var data = GameData.Instance;
        var game = Game.Instance;
        switch (addType)
        {
            case AddType.Shelf: Buy(Item.ItemType.Shelf, data?.shelfCost ?? 0); break;
            case AddType.Staff: Buy(Item.ItemType.Staff, data?.staffCost ?? 0); break;
            case AddType.Cashier: Buy(Item.ItemType.Cashier, data?.cashierCost ?? 0); break;
            case AddType.Promote: game?.FnAddPromote(); break;
            case AddType.Storage: game?.FnAddStorage(); break;
        }
        // Disabled after the switch, because a purchase changes the balance and the handler bound
        // to it sets this same flag.
        if (_btn != null) _btn.interactable = false;
        float wait = addType == AddType.Promote ? PromoteLockSeconds : LockSeconds;
        // Made once and reused; it reads the balance when the wait ends, not at the press.
        _unlock ??= () => FnShowPriceByType(GameData.Instance?.Coin ?? 0);
        Tweens.Schedule(wait, _unlock, gameObject);
    }

    /// <summary>
    /// Places the item first and charges only on success, so a full floor costs nothing and shows a
    /// toast. The cost was read before placing.
    /// </summary>
    private static void Buy(Item.ItemType aType, int aCost)
    {
        if (Slot.FnSpawnItemRandomly(aType)) GameData.Instance?.FnChangeCoin(-aCost);
        else Toast.Show(aType switch
        {
            Item.ItemType.Shelf => "No room for a shelf",
            Item.ItemType.Staff => "No room for a staff post",
            _ => "No room for a till",
        });
    }

    private int Price(GameData aData) => addType switch
    {
        AddType.Shelf => aData.shelfCost,
        AddType.Staff => aData.staffCost,
        AddType.Cashier => aData.cashierCost,
        AddType.Promote => aData.promotePrice,
        AddType.Storage => aData.storageCost,
        _ => 0,
    };
}
