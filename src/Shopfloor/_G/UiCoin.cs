/*
 * Binds to the coin value at start and rewrites the text from it, grouping digits by the current
 * culture; without game data it binds nothing.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>The coin balance read-out, with thousands separators: $1,250.</summary>
public sealed class UiCoin : Component
{
    public UiText? txtCoin;

    protected override void Start()
    {
        var data = GameData.Instance;
        if (data == null) return;
        data.CoinValue.Bind(FnCoinChange, this);
    }

    public void FnCoinChange(int aCoin)
    {
        if (txtCoin != null) txtCoin.text = "$" + aCoin.ToString("N0");
    }
}
