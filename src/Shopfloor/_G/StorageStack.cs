using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>
/// One of the six piles of boxes on the storage strip: vans add to it, staff take from it. Its
/// transform holds one box per unit of <see cref="count"/>.
/// </summary>
public sealed class StorageStack : Component
{
    /// <summary>How far apart the boxes of a pile sit.</summary>
    public const float BoxSpacing = 0.75f;

    /// <summary>The stacks by id, kept by the run: the slots outlive scene reloads, each new stack takes its own at start.</summary>
    public static StorageStack?[] StorageStacks => RunState.Current.StorageStacks;

    public int id;
    public int count;
    public Template<Component>? itemPrefab;

    // Reused by FnGetHasStuff so that a staff member's think allocates nothing.
    private static readonly StorageStack[] _stocked = new StorageStack[StoreMap.StorageStackCount];

    protected override void Start() => StorageStacks[id] = this;

    public static void FnAddOne(int aIndex)
    {
        if ((uint)aIndex < (uint)StorageStacks.Length) StorageStacks[aIndex]?.FnAdd(1);
    }

    public void FnAdd(int aCount)
    {
        count += aCount;
        if (itemPrefab == null) return;
        for (int i = 0; i < aCount; i++)
        {
            int n = transform.childCount;
            itemPrefab.Instantiate(transform.position + Axes.Up * (n * BoxSpacing), Quaternion.Identity, transform);
        }
    }

    public bool FnMinus()
    {
        if (count <= 0) return false;
        count--;
        if (transform.childCount > 0)
        {
            // Taken off the pile before it goes, so a second take or a new box in the same frame
            // sees the pile as it now is.
            var box = transform.GetChild(transform.childCount - 1);
            box.SetParent(null);
            Destroy(box.gameObject);
        }
        return true;
    }

    /// <summary>A stack holding boxes, each such stack equally likely whatever its count; null when all are empty.</summary>
    public static StorageStack? FnGetHasStuff()
    {
        int found = 0;
        foreach (var stack in StorageStacks)
            if (stack != null && stack.count > 0) _stocked[found++] = stack;
        if (found == 0) return null;
        var chosen = _stocked[Rng.Range(0, found)];
        Array.Clear(_stocked);
        return chosen;
    }
}
