using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>
/// The rain: streaks falling over the store and its pavement, and a grey-blue veil that darkens the
/// sky and everything under it. The game switches the shower's object on and, thirty seconds later,
/// off; the shower comes in and goes out by its own clock over that time. Switched off it costs nothing,
/// and in a run that nothing draws only the veil follows the clock (the streaks are made when a
/// shower is first drawn).
/// </summary>
public sealed class RainShower : Component
{
    public const int Drops = 260;
    public const float FallSpeed = 15f;
    public const float FadeSeconds = 2f;
    public static readonly Color VeilColor = Color.FromHex(0x1C2738, 0.34f);

    // The box the drops fall through, in the world: the store, the storage strip and the pavement.
    private const float Left = -15f, Right = 15f, Back = -14f, Front = 19f, Top = 12f;
    private static readonly Vector3 Wind = new(-1.8f, 0f, 0f);

    public const int Splashes = 48;
    public const float SplashSeconds = 0.25f;

    public Transform[] drops = Array.Empty<Transform>();
    public Transform[] splashes = Array.Empty<Transform>();
    public UiImage? veil;

    // Where each drop started, so a drop that lands goes back to the top somewhere else, and how
    // often it has landed; splashes are handed out in turn, each with the time it began.
    private Vector3[] _starts = Array.Empty<Vector3>();
    private int[] _landings = Array.Empty<int>();
    private float[] _splashAges = Array.Empty<float>();
    private int _nextSplash;
    private float _age;
    private bool _piecesMade;

    protected override void OnEnable()
    {
        _age = 0f;
        Array.Clear(_landings);
        for (int i = 0; i < splashes.Length; i++)
        {
            splashes[i].gameObject.SetActive(false);
            _splashAges[i] = SplashSeconds;
        }
        if (veil != null)
        {
            veil.color = VeilColor with { a = 0f };
            veil.gameObject.SetActive(true);
        }
        if (Engine.Current.IsDrawn) FnPose();
        else FnVeil();
    }

    protected override void OnDisable() => veil?.gameObject.SetActive(false);

    protected override void Update()
    {
        _age += Time.deltaTime;
        // Without a window only the veil follows the clock: the drops are there to be seen, nothing else.
        if (Engine.Current.IsDrawn) FnPose();
        else FnVeil();
    }

    /// <summary>How much of the shower shows: rising from nothing, full, and falling back towards its end.</summary>
    public float Strength => Math.Clamp(MathF.Min(_age, Game.RainSeconds - _age) / FadeSeconds, 0f, 1f);

    private float FnVeil()
    {
        float strength = Strength;
        if (veil != null) veil.color = VeilColor with { a = VeilColor.a * strength };
        return strength;
    }

    private void FnPose()
    {
        if (!_piecesMade) FnMakePieces(hidden: true);
        float strength = FnVeil();
        int shown = (int)(drops.Length * strength);
        float fallen = _age * FallSpeed;
        for (int i = 0; i < drops.Length; i++)
        {
            var drop = drops[i];
            bool show = i < shown;
            if (drop.gameObject.activeSelf != show) drop.gameObject.SetActive(show);
            if (!show) continue;
            var start = _starts[i];
            float down = start.Y + fallen;
            int landings = (int)(down / Top);
            float y = Top - (down - landings * Top);
            // Each landing moves the drop along, so the streaks never fall in the same places.
            float x = Wrap(start.X + landings * 7.3f + Wind.X * (Top - y) / FallSpeed, Left, Right);
            float z = Wrap(start.Z + landings * 4.1f, Back, Front);
            drop.localPosition = new Vector3(x, y, z);
            if (landings != _landings[i])
            {
                _landings[i] = landings;
                FnSplash(Wrap(start.X + (landings - 1) * 7.3f + Wind.X * Top / FallSpeed, Left, Right), Wrap(start.Z + (landings - 1) * 4.1f, Back, Front));
            }
        }
        FnGrowSplashes();
    }

    private void FnSplash(float x, float z)
    {
        if (splashes.Length == 0) return;
        var splash = splashes[_nextSplash];
        _splashAges[_nextSplash] = 0f;
        _nextSplash = (_nextSplash + 1) % splashes.Length;
        splash.localPosition = new Vector3(x, 0.03f, z);
        splash.gameObject.SetActive(true);
    }

    /// <summary>A splash spreads as a ring on the ground and is gone in a quarter of a second.</summary>
    private void FnGrowSplashes()
    {
        for (int i = 0; i < splashes.Length; i++)
        {
            if (_splashAges[i] >= SplashSeconds) continue;
            _splashAges[i] += Time.deltaTime;
            var splash = splashes[i];
            if (_splashAges[i] >= SplashSeconds)
            {
                splash.gameObject.SetActive(false);
                continue;
            }
            splash.localScale = new Vector3(0.4f + 1.6f * _splashAges[i] / SplashSeconds);
        }
    }

    /// <summary>The streaks, slanted along the wind, and the splashes; <paramref name="hidden"/> for pieces made while the shower is on, which start as its switching on leaves them.</summary>
    private void FnMakePieces(bool hidden)
    {
        _piecesMade = true;
        var material = new Material("RainDrop", new Color(0.78f, 0.87f, 1f, 0.9f)) { unlit = true };
        drops = FxPieces.Build("Drop", transform, Drops, FxPieces.Card("RainStreak", 0.08f, 0.85f), [material]);
        var slant = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-Wind.X, FallSpeed));
        foreach (var drop in drops) drop.localRotation = slant;

        var splash = new Material("RainSplash", new Color(0.86f, 0.92f, 1f, 0.55f)) { unlit = true };
        splashes = FxPieces.Build("Splash", transform, Splashes, Meshes.Plane(0.22f, 0.12f), [splash]);
        _splashAges = new float[Splashes];
        if (!hidden) return;
        for (int i = 0; i < Splashes; i++)
        {
            splashes[i].gameObject.SetActive(false);
            _splashAges[i] = SplashSeconds;
        }
    }

    private static float Wrap(float v, float min, float max)
    {
        float span = max - min;
        float t = (v - min) % span;
        return min + (t < 0f ? t + span : t);
    }

    /// <summary>Builds the shower, off, with its veil as the first layer of <paramref name="canvas"/>, under every panel.</summary>
    internal static RainShower Build(Transform canvas)
    {
        var go = new GameObject("Rain");
        var rain = go.AddComponent<RainShower>();
        var veil = SceneKit.Image("RainVeil", canvas, VeilColor);
        veil.Rect().Stretch();
        veil.transform.SetSiblingIndex(0);
        veil.gameObject.SetActive(false);
        rain.veil = veil;

        // A run that draws makes the streaks and splashes with the store, so they keep their place in
        // the drawing order; one that does not makes them when a shower is first drawn.
        if (Engine.Current.IsDrawn) rain.FnMakePieces(hidden: false);

        var random = new Rng(31);
        rain._starts = new Vector3[Drops];
        rain._landings = new int[Drops];
        for (int i = 0; i < Drops; i++)
            rain._starts[i] = new Vector3(random.NextFloat(Left, Right), random.NextFloat(0f, Top), random.NextFloat(Back, Front));
        go.SetActive(false);
        return rain;
    }
}
