using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;
using Shopfloor.Tests.Boot;
using Shopfloor.Tests.Panels;

// Not Shopfloor.Tests.Camera: a namespace of that name would hide the engine's Camera type from every other test.
namespace Shopfloor.Tests.CameraControl;

/// <summary>
/// The game, saved progress and a camera rig built as the store scene builds it, with one item-sized
/// box on the items' layer; started and settled in its first state (Play on day 1, else Construction).
/// </summary>
internal sealed class CameraScene : IDisposable
{
    public const float Size = 15f;
    public const int ZoomFrames = 30;

    /// <summary>The top of the item box, where a press lands on the item.</summary>
    public static readonly Vector3 ItemTop = new(-3.5f, 1f, 2.5f);

    /// <summary>A spot of bare floor, far from the item.</summary>
    public static readonly Vector3 BareFloor = new(4f, 0f, -4f);

    private CameraScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Game Game => Game.Instance!;
    public Camera Camera { get; private set; } = null!;
    public Vector3 Local => Camera.transform.localPosition;
    public float OrthoSize => Camera.orthographicSize;

    public static CameraScene Start(int day = 1, int width = 720, int height = 900)
    {
        Camera? rig = null;
        var host = GameHost.Boot(new SaveRecord { Day = day, MergeHintDone = true }, width: width, height: height, scene: "CameraRig", build: () =>
        {
            new GameObject("GameData").AddComponent<GameData>();
            var game = new GameObject("Game").AddComponent<Game>();
            game.closingTime = new GameObject("ClosingTime");
            game.closingTime.SetActive(false);

            var cam = MainScene.BuildCameraRig(Size);
            cam.AddComponent<CameraAspectRatioScaler>();
            cam.AddComponent<CameraCon>();
            rig = cam;

            var item = new GameObject("Item") { layer = 7 };
            item.transform.position = ItemTop - new Vector3(0f, 0.5f, 0f);
            item.AddComponent<BoxCollider>();
        });
        var scene = new CameraScene(host) { Camera = rig! };
        Assert.True(host.StepUntil(() => Game.Instance!.state != Game.State.Null, 60), "the game never made its first state change");
        host.Step(ZoomFrames);
        return scene;
    }

    public void Enter(Game.State aState) => Game.EnterState(aState);

    /// <summary>Enters a state and lets the zoom finish.</summary>
    public void Settle(Game.State aState)
    {
        Enter(aState);
        Host.Step(ZoomFrames);
    }

    public void Press(Vector2 at, bool secondary = false)
    {
        if (secondary) Host.Engine.Input.Queue.SecondaryDown(at);
        else Host.Press(at);
    }

    public void Release(Vector2 at, bool secondary = false)
    {
        if (secondary) Host.Engine.Input.Queue.SecondaryUp(at);
        else Host.Release(at);
    }

    /// <summary>Press, one frame, move, one frame, release, one frame.</summary>
    public void Drag(Vector2 from, Vector2 to, bool secondary = false)
    {
        Press(from, secondary);
        Host.Step();
        Host.Move(to);
        Host.Step();
        Release(to, secondary);
        Host.Step();
    }

    /// <summary>Two fingers set down about a point and, a frame later, moved <paramref name="spread"/> pixels further apart (or closer), then lifted.</summary>
    public void Pinch(float spread)
    {
        var centre = new Vector2(360f, 450f);
        float apart = 100f + Math.Max(0f, -spread);
        Host.Engine.Input.Queue.SetTouches(Fingers(centre, apart, 2));
        Host.Step();
        Host.Engine.Input.Queue.SetTouches(Fingers(centre, apart + spread, 2));
        Host.Step();
        LiftFingers();
    }

    public static Vector2[] Fingers(Vector2 centre, float apart, int count)
    {
        var fingers = new Vector2[count];
        fingers[0] = centre - new Vector2(apart / 2f, 0f);
        if (count > 1) fingers[1] = centre + new Vector2(apart / 2f, 0f);
        for (int i = 2; i < count; i++) fingers[i] = centre + new Vector2(0f, 50f * i);
        return fingers;
    }

    public void LiftFingers()
    {
        Host.Engine.Input.Queue.SetTouches([]);
        Host.Step();
        Host.Engine.Input.Queue.ClearTouchOverride();
    }

    public void Dispose() => Host.Dispose();
}
