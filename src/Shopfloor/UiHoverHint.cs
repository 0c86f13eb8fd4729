using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Input;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>
/// A short explanation over a button or price tag while the pointer rests on it and no button is
/// held. The hint is a child of the thing it explains, drawn above it; it never takes a click.
/// </summary>
public sealed class UiHoverHint : Component
{
    public Func<string>? text;
    public UiRect? area;
    public GameObject? hint;
    public UiText? label;
    private bool _shown;

    protected override void Update()
    {
        bool over = area != null && text != null && !Input.GetMouseButton(0)
            && area.GetScreenRect().Contains(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        if (over == _shown) return;
        // What a hint says is made as it appears, not every frame it rests on screen.
        if (over && label != null) label.text = text!();
        _shown = over;
        hint?.SetActive(over);
    }

    /// <summary>What a purchase button buys, in the player's words.</summary>
    public static string ForPurchase(UiBtnAdd.AddType type)
    {
        var data = GameData.Instance;
        int price = type switch
        {
            UiBtnAdd.AddType.Shelf => data?.shelfCost ?? 0,
            UiBtnAdd.AddType.Staff => data?.staffCost ?? 0,
            UiBtnAdd.AddType.Cashier => data?.cashierCost ?? 0,
            UiBtnAdd.AddType.Promote => data?.promotePrice ?? 0,
            _ => data?.storageCost ?? 0,
        };
        return type switch
        {
            UiBtnAdd.AddType.Shelf => $"A new level-1 shelf for ${price}, placed on a free cell.\nCustomers take goods from shelves; drop it on\nan equal shelf to merge them into the next level.",
            UiBtnAdd.AddType.Staff => $"A new level-1 staff post for ${price}, on a free cell.\nStaff fill the shelves, serve at the tills and\ntake surplus goods to the trash.",
            UiBtnAdd.AddType.Cashier => $"A new level-1 till for ${price}, on a free cell.\nCustomers queue and pay at the tills.",
            UiBtnAdd.AddType.Promote => $"A promotion: for {SpawnCustomer.PromoteSeconds:0} seconds customers come\n{SpawnCustomer.PromoteStep + 1} times as often. It needs ${price} in coins\nbut takes none; the button rests {UiBtnAdd.PromoteLockSeconds:0} s after.",
            _ => $"A delivery for ${price}: a van brings boxes of goods\nto the storage stacks for your staff to shelve.",
        };
    }

    /// <summary>What a price tag's price does.</summary>
    public static string ForPrice(Product product)
    {
        string what = product.Label.ToLowerInvariant();
        return product.PricyFrom is int from
            ? $"What every customer pays for a {what}. From day 6 on,\nfor every coin from ${from} up one customer in a hundred\nfinds {what} too expensive and leaves sad."
            : $"What every customer pays for a {what}" + (product.Lockable ? ",\nonce it is unlocked." : ".");
    }
}
