using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// A person on the store floor: a simple figure whose limbs the animator poses, coloured by level
/// (the shirt of a customer, the cap of a staff member), with its tap collider, navigation agent,
/// thought bubble, the carried-goods anchor at the hands, and its tap and pay effects. The pivot is
/// between the feet and the figure faces +z.
/// </summary>
internal static class PersonTemplate
{
    /// <summary>The ray-cast layer of people's tap colliders.</summary>
    public const int PersonLayer = StoreMap.PersonLayer;

    /// <summary>Walking speeds in units per second: a stroll for shoppers, a brisk pace for staff at work.</summary>
    public const float CustomerSpeed = 2.6f;
    public const float StaffSpeed = 3.1f;
    public const float Acceleration = 10f;
    public const float StoppingDistance = 0f;
    public const float Radius = 0.25f;

    // Units the hands hold without growing their list: a level-6 staff member's load, with room to spare.
    private const int CarryRoom = 8;

    private const float HipHeight = 0.55f;
    private const float ShoulderHeight = 1.08f;
    private const float NeckHeight = 1.16f;
    private const float HeadRadius = 0.19f;
    private const float LegLength = 0.55f;
    private const float ArmLength = 0.46f;

    // The carried boxes rest on the hands when the arms reach forward.
    private static readonly Vector3 HandsAnchor = new(0f, 1.12f, 0.5f);

    private static readonly Material[] LevelMaterials = LevelPalette.CreateMaterials();
    private static readonly Material StaffShirt = new("StaffShirt", Color.FromHex(0xD64541));
    private static readonly Material CapBrim = new("CapBrim", Color.FromHex(0x2B2F36));
    private static readonly Material ShadowMaterial = new("PersonShadow", new Color(0.05f, 0.04f, 0.08f, 0.26f)) { unlit = true };
    private static readonly Material Apron = new("Apron", Color.FromHex(0xF4F1EA));
    private static readonly Material Shoe = new("Shoe", Color.FromHex(0x23262B));
    private static readonly Material Carton = new("CarriedCarton", Color.FromHex(0xF7F7F2));
    private static readonly Material CartonBand = new("CarriedCartonBand", Color.FromHex(0x3B7DD8));
    private static readonly Material Cardboard = new("Cardboard", Color.FromHex(0xC8955A));
    private static readonly Material Tape = new("Tape", Color.FromHex(0xE8D7A8));
    private static readonly Material Coin = new("Coin", Color.FromHex(0xFFC83D)) { unlit = true };
    private static readonly Material TapRing = new("TapRing", new Color(1f, 0.95f, 0.55f, 0.7f)) { unlit = true };

    private static readonly Material[] Skins =
    [
        new("SkinLight", Color.FromHex(0xF5D0B0)),
        new("SkinMedium", Color.FromHex(0xD9A27A)),
        new("SkinTan", Color.FromHex(0xB07850)),
        new("SkinDark", Color.FromHex(0x7A5038)),
    ];

    private static readonly Material[] Trousers =
    [
        new("TrousersNavy", Color.FromHex(0x2E3A59)),
        new("TrousersGrey", Color.FromHex(0x5B6168)),
        new("TrousersBrown", Color.FromHex(0x5C4431)),
    ];

    private static readonly Material[] Hair =
    [
        new("HairBlack", Color.FromHex(0x22201E)),
        new("HairBrown", Color.FromHex(0x6B4A2E)),
        new("HairBlond", Color.FromHex(0xE0C068)),
        new("HairGrey", Color.FromHex(0xB9B6B0)),
    ];

    // Few-sided shapes: a crowd is merged anew every frame and software GL pays for every front
    // triangle, while a person stands about 30 pixels tall at the usual zoom.
    private static readonly Mesh LegMesh = Meshes.Capsule(0.09f, LegLength, rings: 2, slices: 4);
    private static readonly Mesh ShoeMesh = Meshes.Box(new Vector3(0.14f, 0.08f, 0.24f));
    private static readonly Mesh ArmMesh = Meshes.Capsule(0.07f, ArmLength, rings: 2, slices: 4);
    private static readonly Mesh TorsoMesh = Meshes.Capsule(0.23f, 0.64f, rings: 4, slices: 6);
    private static readonly Mesh HeadMesh = Meshes.Sphere(HeadRadius, rings: 4, slices: 6);
    private static readonly Mesh HairMesh = Meshes.Sphere(HeadRadius + 0.015f, rings: 4, slices: 6);
    private static readonly Mesh EyesMesh = SceneMeshes.Merge("Eyes",
        SceneMeshes.At(Meshes.Box(new Vector3(0.045f, 0.065f, 0.04f)), new Vector3(-0.07f, 0f, 0f)),
        SceneMeshes.At(Meshes.Box(new Vector3(0.045f, 0.065f, 0.04f)), new Vector3(0.07f, 0f, 0f)));
    private static readonly Mesh ApronMesh = Meshes.Box(new Vector3(0.3f, 0.42f, 0.04f));
    private static readonly Mesh ApronStringsMesh = Meshes.Cylinder(0.235f, 0.06f, 8);
    private static readonly Mesh ShadowMesh = SceneMeshes.Disc(0.3f, 0.3f, 10);
    private static readonly Mesh CapMesh = Meshes.Cylinder(HeadRadius + 0.015f, 0.11f, 8);
    private static readonly Mesh BrimMesh = Meshes.Box(new Vector3(0.26f, 0.025f, 0.16f));
    private static readonly Mesh BoxMesh = Meshes.Box(new Vector3(0.6f, 0.85f, 0.6f));
    private static readonly Mesh TapeMesh = Meshes.Box(new Vector3(0.61f, 0.1f, 0.18f));
    private static readonly Mesh CartonMesh = Meshes.Box(new Vector3(0.45f, 0.65f, 0.45f));
    private static readonly Mesh CartonBandMesh = Meshes.Box(new Vector3(0.46f, 0.16f, 0.46f));
    private static readonly Mesh CoinMesh = Meshes.Cylinder(0.12f, 0.03f);
    private static readonly Mesh RingMesh = Meshes.Cylinder(0.55f, 0.01f);

    // Parts that move together are one mesh painted in their colours and drawn with a white
    // material, so a person is few renderers to sort and merge each frame: a leg with its shoe (per
    // trousers), the face with its eyes and hair or cap brim (per skin and hair), a staff torso with
    // its apron. Placed as the separate parts were, from the renderer's point.
    private static readonly Material Painted = new("PersonPainted", Color.White);
    private static readonly Vector3 FaceAt = new(0f, HeadRadius + 0.02f, 0f);
    private static readonly Vector3 TorsoAt = new(0f, 0.84f, 0f);
    private static readonly Mesh[] LegMeshes = Array.ConvertAll(Trousers, t => SceneMeshes.Merge("Leg" + t.name,
        (LegMesh, Matrix4x4.Identity, t.color),
        (ShoeMesh, Matrix4x4.CreateTranslation(new Vector3(0f, -LegLength / 2f + 0.04f, 0.04f)), Shoe.color)));
    private static readonly Mesh[] CustomerHeads = HeadMeshes(hair: true);
    private static readonly Mesh[] StaffHeads = HeadMeshes(hair: false);
    private static readonly Mesh StaffTorsoMesh = SceneMeshes.Merge("StaffTorso",
        (TorsoMesh, Matrix4x4.Identity, StaffShirt.color),
        (ApronMesh, Matrix4x4.CreateTranslation(new Vector3(0f, 0.76f, 0.235f) - TorsoAt), Apron.color),
        // Its strings round the waist show from behind too.
        (ApronStringsMesh, Matrix4x4.CreateTranslation(new Vector3(0f, 0.86f, 0f) - TorsoAt), Apron.color));

    // Staff carry boxes from the storage; customers carry the product they bought.
    private static readonly Template<Component> BoxPrefab = new("CarriedBox", BuildBox);
    private static readonly Template<Component> GoodsPrefab = new("Carried" + Products.Sold.Label, Products.Sold.CarriedGoods!);
    private static readonly Template<FxAutoDestroy> PayFx = new("PayFx", BuildPayFx);

    /// <summary>Builds carried goods and pay effects ahead, for a day's worth of hand-overs and payments.</summary>
    public static void ReserveGoods(Transform holder, int count)
    {
        BoxPrefab.Reserve(count, holder);
        GoodsPrefab.Reserve(count, holder);
        PayFx.Reserve(count, holder);
    }

    /// <summary>A template of people of one kind.</summary>
    public static Template<Man> Create(Man.ManType aType) => new(aType == Man.ManType.Staff ? "Staff" : "Customer", () => Build(aType));

    /// <summary>Builds one person, under <paramref name="parent"/> when given. A staff member starts switched off.</summary>
    public static Man Build(Man.ManType aType, Transform? parent = null)
    {
        bool staff = aType == Man.ManType.Staff;
        var root = new GameObject(staff ? "Staff" : "Customer", parent) { layer = PersonLayer };
        var tap = root.AddComponent<BoxCollider>();
        tap.center = new Vector3(0f, 0.8f, 0f);
        tap.size = new Vector3(0.8f, 1.6f, 0.8f);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = staff ? StaffSpeed : CustomerSpeed;
        agent.acceleration = Acceleration;
        agent.stoppingDistance = StoppingDistance;
        agent.radius = Radius;
        agent.enabled = !staff;

        var random = Engine.Current.EffectsRandom;
        int skin = random.Next(0, Skins.Length);
        int trousers = random.Next(0, Trousers.Length);
        int hair = staff ? 0 : random.Next(0, Hair.Length);

        SceneKit.Solid("Shadow", ShadowMesh, ShadowMaterial, new Vector3(0.03f, 0.01f, 0.03f), root.transform);
        var body = new GameObject("Body", root.transform).transform;
        var leftLeg = Limb("LegLeft", new Vector3(-0.1f, HipHeight, 0f), LegMeshes[trousers], LegLength, Painted, body);
        var rightLeg = Limb("LegRight", new Vector3(0.1f, HipHeight, 0f), LegMeshes[trousers], LegLength, Painted, body);
        // Staff wear an apron over the red shirt; customers wear their level's colour.
        var torso = staff
            ? SceneKit.Solid("Torso", StaffTorsoMesh, Painted, TorsoAt, body)
            : SceneKit.Solid("Torso", TorsoMesh, LevelMaterials[0], TorsoAt, body);
        var leftArm = Limb("ArmLeft", new Vector3(-0.29f, ShoulderHeight, 0f), ArmMesh, ArmLength, Skins[skin], body);
        var rightArm = Limb("ArmRight", new Vector3(0.29f, ShoulderHeight, 0f), ArmMesh, ArmLength, Skins[skin], body);
        var head = new GameObject("Head", body).transform;
        head.localPosition = new Vector3(0f, NeckHeight, 0f);
        var face = staff ? StaffHeads[skin] : CustomerHeads[skin * Hair.Length + hair];
        SceneKit.Solid("Face", face, Painted, FaceAt, head);
        MeshRenderer? cap = null;
        if (staff) cap = SceneKit.Solid("Cap", CapMesh, LevelMaterials[0], new Vector3(0f, 2f * HeadRadius - 0.01f, 0f), head);
        var hands = new GameObject("StuffSpawnBase", body).transform;
        hands.localPosition = HandsAnchor;

        var animator = root.AddComponent<PersonAnimator>();
        animator.body = body;
        animator.head = head;
        animator.leftArm = leftArm;
        animator.rightArm = rightArm;
        animator.leftLeg = leftLeg;
        animator.rightLeg = rightLeg;
        animator.enabled = !staff;

        var man = root.AddComponent<Man>();
        man.materials = LevelMaterials;
        man.payFx = PayFx;
        man.manType = aType;
        man.staffCap = cap?.gameObject;
        man.customerColor = staff ? null : torso.gameObject;
        man.animator = animator;
        man.tapFx = BuildTapFx(root.transform);
        man.stuffPrefab = staff ? BoxPrefab : GoodsPrefab;
        man.stuffSpawnBase = hands;
        hands.ReserveChildren(CarryRoom);
        man.bubble = BubbleTemplate.Build(root.transform, man);
        man.StuffLevel = 1;
        return man;
    }

    /// <summary>
    /// Every face: skin with eyes, and hair (customers, numbered skin × hairs + hair) or a cap's brim
    /// (staff, one a skin, whose cap is a renderer of its own, coloured by level).
    /// </summary>
    private static Mesh[] HeadMeshes(bool hair)
    {
        // Eyes show which way a person faces; hair covers the top and back of the head, not the face.
        var eyes = Matrix4x4.CreateTranslation(new Vector3(0f, HeadRadius + 0.05f, HeadRadius - 0.025f) - FaceAt);
        var hairAt = Matrix4x4.CreateTranslation(new Vector3(0f, HeadRadius + 0.075f, -0.055f) - FaceAt);
        var brim = Matrix4x4.CreateTranslation(new Vector3(0f, 2f * HeadRadius - 0.04f, 0.16f) - FaceAt);
        int hairs = hair ? Hair.Length : 1;
        var meshes = new Mesh[Skins.Length * hairs];
        for (int s = 0; s < Skins.Length; s++)
            for (int h = 0; h < hairs; h++)
            {
                var face = (HeadMesh, Matrix4x4.Identity, Skins[s].color);
                var eyePair = (EyesMesh, eyes, CapBrim.color);
                meshes[s * hairs + h] = hair
                    ? SceneMeshes.Merge("Face" + Skins[s].name + Hair[h].name, face, eyePair, (HairMesh, hairAt, Hair[h].color))
                    : SceneMeshes.Merge("Face" + Skins[s].name, face, eyePair, (BrimMesh, brim, CapBrim.color));
            }
        return meshes;
    }

    // A limb hangs from its joint, so turning the joint swings it.
    private static Transform Limb(string name, Vector3 joint, Mesh mesh, float length, Material material, Transform body)
    {
        var pivot = new GameObject(name, body).transform;
        pivot.localPosition = joint;
        SceneKit.Solid(name + "Mesh", mesh, material, new Vector3(0f, -length / 2f, 0f), pivot);
        return pivot;
    }

    /// <summary>A taped cardboard box; the pivot is its middle.</summary>
    private static Component BuildBox()
    {
        var root = new GameObject("CarriedBox");
        var box = root.AddComponent<MeshRenderer>();
        box.mesh = BoxMesh;
        box.material = Cardboard;
        SceneKit.Solid("Tape", TapeMesh, Tape, new Vector3(0f, 0.38f, 0f), root.transform);
        return box;
    }

    /// <summary>A milk carton with its band, the goods a customer carries home; the pivot is its middle.</summary>
    internal static Component BuildCarton()
    {
        var root = new GameObject("CarriedMilk");
        var carton = root.AddComponent<MeshRenderer>();
        carton.mesh = CartonMesh;
        carton.material = Carton;
        SceneKit.Solid("Band", CartonBandMesh, CartonBand, new Vector3(0f, 0.05f, 0f), root.transform);
        return carton;
    }

    /// <summary>A glowing ring round the feet, shown for a moment after a tap.</summary>
    private static GameObject BuildTapFx(Transform person)
    {
        var ring = SceneKit.Solid("TapFx", RingMesh, TapRing, new Vector3(0f, 0.02f, 0f), person).gameObject;
        ring.SetActive(false);
        return ring;
    }

    /// <summary>
    /// Coins that burst out along the effect's +z and fall away; the payer turns the effect so that
    /// +z points up.
    /// </summary>
    private static FxAutoDestroy BuildPayFx()
    {
        var root = new GameObject("PayFx");
        var burst = root.AddComponent<CoinBurst>();
        var random = Engine.Current.EffectsRandom;
        const int coins = 6;
        for (int i = 0; i < coins; i++)
        {
            float angle = i * 2f * MathF.PI / coins;
            var coin = SceneKit.Solid("Coin", CoinMesh, Coin, Vector3.Zero, root.transform).transform;
            coin.localEulerAngles = new Vector3(0f, 0f, random.NextFloat(0f, 180f));
            var end = new Vector3(0.5f * MathF.Cos(angle), 0.5f * MathF.Sin(angle), random.NextFloat(0.9f, 1.4f));
            burst.Add(coin, end);
        }
        return root.AddComponent<FxAutoDestroy>();
    }
}
