namespace Shopfloor.Platform.Physics;

/// <summary>The colliders a trigger overlaps this step and did the step before, each in creation order.</summary>
internal sealed class TriggerContacts
{
    public List<Collider> Current { get; private set; } = new(8);
    public List<Collider> Previous { get; private set; } = new(8);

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
