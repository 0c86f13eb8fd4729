namespace Shopfloor;

/// <summary>
/// Counts of the day that the results screen does not show: customers the spawner brought, and the
/// sad ones by why they gave up. Kept beside the day counters, so they start at zero with every scene.
/// </summary>
public sealed class DayStats
{
    public enum SadReason
    {
        Price = 0,
        Line = 1,
        Time = 2,
        Closing = 3,
    }

    private readonly int[] _sad = new int[4];

    public int CustomersCreated { get; private set; }

    public int Sad(SadReason aReason) => _sad[(int)aReason];

    internal void FnCountCustomer() => CustomersCreated++;

    internal void FnCountSad(SadReason aReason, int aCount = 1) => _sad[(int)aReason] += aCount;
}
