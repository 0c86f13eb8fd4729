using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>One person in the store: a customer or a member of staff, walking on the navigation surface with a thought bubble and carried goods.</summary>
public sealed class Man : Component
{
    public enum ManType
    {
        Customer = 0,
        Staff = 1,
    }

    public enum AgentTaskType
    {
        Null = 0,
        CustomerGoShelf = 1,
        CustomerGoCashier = 2,
        CustomerGoHome = 3,
        StaffIdle = 4,
        StaffGoCashier = 5,
        StaffGoShelf = 6,
        StaffGoStorage = 7,
        StaffGoTrash = 8,
        StaffGoIdle = 9,
        StaffCashiering = 10,
        CustomerInLine = 11,
    }

    public ManType manType;
    private int _stuffLevel = 1;

    /// <summary>Customer: how many units it buys. Staff: how many it carries at once, and how fast it thinks.</summary>
    public int StuffLevel
    {
        get => _stuffLevel;
        set => _stuffLevel = Math.Max(1, value);
    }
}
