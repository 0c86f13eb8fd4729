using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>Today's customer satisfaction, 0% to 100%, updated after every customer who turns sad.</summary>
public sealed class UiSatisfaction : Component
{
    // Every sad customer sets the read-out again; the hundred and one texts are made once.
    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(p => p + "%").ToArray();

    public UiText? txtPercent;
    private int _percent;

    public int Percent
    {
        get => _percent;
        set
        {
            _percent = Math.Clamp(value, 0, 100);
            if (txtPercent != null) txtPercent.text = PercentTexts[_percent];
        }
    }

    protected override void Start()
    {
        var data = GameData.Instance;
        if (data == null) return;
        data.BindSatisfaction(FnSetPercent, this);
    }

    public void FnSetPercent(int aPercent) => Percent = aPercent;
}
