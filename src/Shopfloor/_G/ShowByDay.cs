using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>
/// Shows its first child from a given day on. Checked once at start: every new day reloads the
/// scene, so that is enough.
/// </summary>
public sealed class ShowByDay : Component
{
    public int byDay;
    private GameObject? _obj;

    protected override void Start()
    {
        if (transform.childCount == 0) return;
        _obj = transform.GetChild(0).gameObject;
        int day = GameData.Instance?.Day ?? GameData.DayDefault;
        _obj.SetActive(day >= byDay);
    }
}
