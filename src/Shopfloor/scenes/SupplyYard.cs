using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// The storage strip behind the store: six storage stacks side by side, each with its delivery van
/// parked out of sight behind the strip, and the trash bin at the strip's end.
/// </summary>
internal static class SupplyYard
{
    public const int StackCount = StoreMap.StorageStackCount;

    /// <summary>The stacks stand in a row across the middle of the strip, one van's width and more apart.</summary>
    public const float StackZ = -12f;
    public const float FirstStackX = -8.25f;
    public const float StackSpacing = 2.7f;

    /// <summary>
    /// How far behind its stack a van stands after its trip: its rear stops at the strip's back
    /// edge. Vans face the store and come in backwards, the way a van backs up to unload.
    /// </summary>
    public const float VanStandBehind = 2.35f;

    private const float BoxSide = 0.7f;

    // Boxes a stack holds without growing its list: two deliveries' worth.
    private const int StackRoom = 2 * Van.BoxesPerTrip;
    private const float VanWidth = 1.3f;
    private const float WheelRadius = 0.25f;

    private static readonly Material BoxMaterial = new("Cardboard", Palette.Cardboard);
    private static readonly Material TapeMaterial = new("Tape", Palette.CardboardTape);
    private static readonly Material PadMaterial = new("StackPad", Color.FromHex(0x5F6B58));
    private static readonly Material VanBody = new("VanBody", Palette.VanBody);
    private static readonly Material VanStripe = new("VanStripe", Palette.VanStripe);
    private static readonly Material VanGlass = new("VanGlass", Palette.VanGlass);
    private static readonly Material Tyre = new("Tyre", Palette.Tyre);
    private static readonly Material TailLight = new("TailLight", Palette.Warning) { unlit = true };
    private static readonly Material BinBody = new("Bin", Palette.Bin);
    private static readonly Material BinLid = new("BinLid", Palette.BinLid);

    // A box's pivot is the middle of its bottom face, so a pile's base is the ground it stands on.
    private static readonly Lazy<Mesh> BoxMesh = new(() => Lifted(Meshes.Box(new Vector3(BoxSide, BoxSide, BoxSide))));

    public static Vector3 StackPosition(int id) => new(FirstStackX + id * StackSpacing, 0f, StackZ);

    /// <summary>Where van <paramref name="index"/> waits: a whole trip behind the place it stands at its stack.</summary>
    public static Vector3 VanParking(int index) =>
        StackPosition(index) - Axes.Forward * (VanStandBehind + Van.TripDistance);

    /// <summary>Builds the yard; returns the template of the boxes the vans bring.</summary>
    public static Template<Component> Build()
    {
        var yard = new GameObject("SupplyYard").transform;
        var box = new Template<Component>("StorageBox", BuildBox);
        for (int i = 0; i < StackCount; i++)
        {
            // The pad is the stack's sibling: the stack's own children are its boxes alone.
            SceneKit.Solid("StackPad" + i, Meshes.Box(new Vector3(1f, 0.02f, 1f)), PadMaterial, StackPosition(i) + new Vector3(0f, 0.01f, 0f), yard);
            var stackObject = new GameObject("StorageStack" + i, yard);
            stackObject.transform.position = StackPosition(i);
            stackObject.transform.ReserveChildren(StackRoom);
            var stack = stackObject.AddComponent<StorageStack>();
            stack.id = i;
            stack.count = 0;
            stack.itemPrefab = box;

            BuildVan(i, yard);
        }
        BuildBin(yard);
        return box;
    }

    private static Component BuildBox()
    {
        var root = new GameObject("StorageBox");
        var body = root.AddComponent<MeshRenderer>();
        body.mesh = BoxMesh.Value;
        body.material = BoxMaterial;
        // A band of tape over the top and down the front and back.
        SceneKit.Solid("Tape", Meshes.Box(new Vector3(0.16f, BoxSide + 0.01f, BoxSide + 0.01f)), TapeMaterial, new Vector3(0f, BoxSide / 2f, 0f), root.transform);
        return body;
    }

    /// <summary>A box van facing +Z with its cargo doors at the front, the cab behind; the pivot is on the ground under its middle.</summary>
    private static void BuildVan(int index, Transform yard)
    {
        var root = new GameObject("Van" + index, yard);
        root.transform.position = VanParking(index);
        var t = root.transform;
        float floor = WheelRadius + 0.05f;

        const float cargoLength = 1.8f, cargoHeight = 1.35f, cabLength = 0.8f, cabHeight = 1f;
        float cargoZ = 1.3f - cargoLength / 2f;
        float cabZ = 1.3f - cargoLength - cabLength / 2f;
        SceneKit.Solid("Cargo", Meshes.Box(new Vector3(VanWidth, cargoHeight, cargoLength)), VanBody, new Vector3(0f, floor + cargoHeight / 2f, cargoZ), t);
        SceneKit.Solid("Cab", Meshes.Box(new Vector3(VanWidth, cabHeight, cabLength)), VanBody, new Vector3(0f, floor + cabHeight / 2f, cabZ), t);
        SceneKit.Solid("Windscreen", Meshes.Box(new Vector3(VanWidth - 0.2f, 0.38f, 0.02f)), VanGlass, new Vector3(0f, floor + cabHeight - 0.3f, cabZ - cabLength / 2f - 0.01f), t);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SceneKit.Solid("SideWindow", Meshes.Box(new Vector3(0.02f, 0.34f, 0.5f)), VanGlass, new Vector3(side * (VanWidth / 2f + 0.01f), floor + cabHeight - 0.3f, cabZ), t);
            SceneKit.Solid("Stripe", Meshes.Box(new Vector3(0.02f, 0.22f, cargoLength)), VanStripe, new Vector3(side * (VanWidth / 2f + 0.01f), floor + 0.55f, cargoZ), t);
            SceneKit.Solid("TailLight", Meshes.Box(new Vector3(0.14f, 0.22f, 0.02f)), TailLight, new Vector3(side * (VanWidth / 2f - 0.12f), floor + 0.3f, 1.31f), t);
            foreach (float z in (ReadOnlySpan<float>)[0.8f, -0.85f])
            {
                var wheel = SceneKit.Solid("Wheel", Meshes.Cylinder(WheelRadius, 0.2f, 16), Tyre, new Vector3(side * (VanWidth / 2f - 0.05f), WheelRadius, z), t);
                wheel.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            }
        }
        // The split of the cargo doors, where the boxes come out.
        SceneKit.Solid("DoorSplit", Meshes.Box(new Vector3(0.03f, cargoHeight - 0.1f, 0.02f)), VanGlass, new Vector3(0f, floor + cargoHeight / 2f, 1.31f), t);

        root.AddComponent<Van>().index = index;
    }

    /// <summary>A wheelie bin at the strip's end, its lid and handle at the back.</summary>
    private static void BuildBin(Transform yard)
    {
        var bin = new GameObject("TrashBin", yard).transform;
        bin.position = MainScene.TrashPoint;
        const float height = 0.9f;
        SceneKit.Solid("Body", Meshes.Box(new Vector3(0.7f, height, 0.7f)), BinBody, new Vector3(0f, 0.06f + height / 2f, 0f), bin);
        SceneKit.Solid("Lid", Meshes.Box(new Vector3(0.78f, 0.08f, 0.8f)), BinLid, new Vector3(0f, 0.06f + height + 0.04f, -0.02f), bin);
        SceneKit.Solid("Handle", Meshes.Box(new Vector3(0.6f, 0.06f, 0.06f)), BinLid, new Vector3(0f, 0.06f + height - 0.05f, -0.4f), bin);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var wheel = SceneKit.Solid("Wheel", Meshes.Cylinder(0.1f, 0.08f, 12), Tyre, new Vector3(side * 0.3f, 0.1f, -0.3f), bin);
            wheel.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        }
    }

    private static Mesh Lifted(Mesh mesh)
    {
        var lift = new Vector3(0f, mesh.BoundsSize.Y / 2f, 0f);
        var positions = new Vector3[mesh.Positions.Length];
        for (int i = 0; i < positions.Length; i++) positions[i] = mesh.Positions[i] + lift;
        return new Mesh(mesh.name + "Lifted", positions, mesh.Normals, mesh.Indices);
    }
}
