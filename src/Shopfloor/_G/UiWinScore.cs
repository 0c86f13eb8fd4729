using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>One line of the day's results, written once when the results screen first shows.</summary>
public sealed class UiWinScore : Component
{
    public enum WinType
    {
        Milk = 0,
        Trash = 1,
        Happy = 2,
        Sad = 3,
        Profit = 4,
        Satis = 5,
    }

    public WinType winType;
    public UiText? txtScore;

    protected override void Start()
    {
        var data = GameData.Instance;
        if (data == null || txtScore == null) return;
        txtScore.text = FnScoreText(winType, data);
    }

    /// <summary>Counts as "x 12", profit as "$-150" on a loss, satisfaction as "75%".</summary>
    private static string FnScoreText(WinType aType, GameData aData) => aType switch
    {
        WinType.Milk => "x " + aData.winMilk,
        WinType.Trash => "x " + aData.winTrash,
        WinType.Happy => "x " + aData.winHappy,
        WinType.Sad => "x " + aData.winSad,
        WinType.Profit => "$" + aData.FnProfit(),
        _ => aData.FnGetSatisfactionPercent() + "%",
    };
}
