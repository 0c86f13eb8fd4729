using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// The way into the store: the sliding glass door in the front wall's opening with its trigger
/// volume, and out on the pavement the customer spawner with its spawn points and the parent that
/// holds every customer.
/// </summary>
internal static class Entrance
{
    public static readonly Vector3 DoorPosition = new(0f, 0f, 10f);

    /// <summary>
    /// Across the opening and a little beyond both faces of the wall, up to head height. Its foot is
    /// kept off the floor so the floor cells' colliders, whose top is the floor, never count as
    /// someone in the doorway.
    /// </summary>
    public static readonly Vector3 TriggerCentre = new(0f, 1.1f, 0f);
    public static readonly Vector3 TriggerSize = new(4f, 1.8f, 1.2f);

    /// <summary>Where customers appear: along the far side of the pavement, spread out so they come from both ends of the street.</summary>
    public static readonly Vector3[] SpawnPoints =
    [
        new(-14f, 0f, 14.5f),
        new(-8f, 0f, 16f),
        new(-2.5f, 0f, 16.3f),
        new(3f, 0f, 16.3f),
        new(8.5f, 0f, 16f),
        new(14f, 0f, 14.5f),
    ];

    // Customers in the store at once on a busy day, with room to spare.
    private const int CrowdRoom = 64;

    private const float PanelWidth = 2f;
    private const float PanelHeight = 2f;
    private const float PanelThickness = 0.06f;
    private const float FrameBar = 0.06f;

    // The panels run just inside the wall's inner face, so they slide along it when they open.
    private const float PanelDepth = -0.08f;

    private static readonly Color Glass = Color.FromHex(0xBFE6F2, 0.45f);

    public static Door BuildDoor(Transform parent)
    {
        var go = new GameObject("Door", parent);
        go.transform.position = DoorPosition;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = TriggerCentre;
        trigger.size = TriggerSize;
        var door = go.AddComponent<Door>();
        var glass = new Material("DoorGlass", Glass);
        var frame = new Material("DoorFrame", Palette.WallTrim);
        door.sliderLeft = Panel("SliderLeft", Door.LeftClosed, go.transform, glass, frame);
        door.sliderRight = Panel("SliderRight", Door.RightClosed, go.transform, glass, frame);
        return door;
    }

    /// <summary>The customer template: a person of the customer kind.</summary>
    public static Template<Man> CustomerTemplate() => new("Customer", () => PersonTemplate.Build(Man.ManType.Customer));

    public static SpawnCustomer BuildSpawner(Template<Man> customerPrefab)
    {
        var spawner = new GameObject("SpawnCustomer").AddComponent<SpawnCustomer>();
        for (int i = 0; i < SpawnPoints.Length; i++)
            new GameObject("SpawnPoint" + i, spawner.transform).transform.position = SpawnPoints[i];
        spawner.customerCon = new GameObject("Customers").transform;
        // The day's crowd comes and goes under it: room made now is not made by the first arrivals.
        spawner.customerCon.ReserveChildren(CrowdRoom);
        spawner.customerPrefab = customerPrefab;
        return spawner;
    }

    /// <summary>A glass pane in a thin frame; the panel's pivot is its left foot, so its closed and open places are where its left edge stands.</summary>
    private static Transform Panel(string name, Vector3 closed, Transform door, Material glass, Material frame)
    {
        var panel = new GameObject(name, door).transform;
        panel.localPosition = closed;
        float mid = PanelWidth / 2f;
        SceneKit.Solid("Glass", Meshes.Box(new Vector3(PanelWidth, PanelHeight, PanelThickness)), glass, new Vector3(mid, PanelHeight / 2f, PanelDepth), panel);
        var upright = Meshes.Box(new Vector3(FrameBar, PanelHeight, PanelThickness + 0.02f));
        SceneKit.Solid("FrameLeft", upright, frame, new Vector3(FrameBar / 2f, PanelHeight / 2f, PanelDepth), panel);
        SceneKit.Solid("FrameRight", upright, frame, new Vector3(PanelWidth - FrameBar / 2f, PanelHeight / 2f, PanelDepth), panel);
        var rail = Meshes.Box(new Vector3(PanelWidth, FrameBar, PanelThickness + 0.02f));
        SceneKit.Solid("FrameTop", rail, frame, new Vector3(mid, PanelHeight - FrameBar / 2f, PanelDepth), panel);
        SceneKit.Solid("FrameBottom", rail, frame, new Vector3(mid, FrameBar / 2f, PanelDepth), panel);
        return panel;
    }
}
