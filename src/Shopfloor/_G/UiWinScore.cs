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
        txtScore.text = FnScoreText(winType, DayRecord.Read(data));
    }

    /// <summary>Counts as "x 12", profit as "$-150" on a loss, satisfaction as "75%".</summary>
    private static string FnScoreText(WinType aType, DayRecord aDay) => aType switch
    {
        WinType.Milk => "x " + aDay.Sold,
        WinType.Trash => "x " + aDay.Trash,
        WinType.Happy => "x " + aDay.Happy,
        WinType.Sad => "x " + aDay.Sad,
        WinType.Profit => "$" + aDay.Profit,
        _ => aDay.Satisfaction + "%",
    };
}
