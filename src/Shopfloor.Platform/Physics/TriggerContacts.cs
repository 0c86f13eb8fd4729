namespace Shopfloor.Platform.Physics;

/// <summary>The colliders a trigger overlaps this step and did the step before, each in creation order.</summary>
internal sealed class TriggerContacts
{
    // Room for a crowd pressing through a doorway from the start: a list that grows in the middle
    // of a day allocates in that frame, twice (the two lists take turns), and a run has few triggers.
    private const int Room = 128;

    public List<Collider> Current { get; private set; } = new(Room);
    public List<Collider> Previous { get; private set; } = new(Room);

    /// <summary>The last trigger step in which the trigger was active.</summary>
    public int Step { get; set; }

    /// <summary>Makes this step's overlaps last step's and starts an empty list for the new ones.</summary>
    public void Advance()
    {
        (Previous, Current) = (Current, Previous);
        Current.Clear();
    }

    public void Forget()
    {
        Current.Clear();
        Previous.Clear();
    }
}
