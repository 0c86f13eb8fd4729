using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// The celebration of a won day: two cannons at the bottom corners of the view shoot confetti up
/// over the store and the results, in two volleys, and the pieces flutter down and out of sight.
/// The confetti rides in front of the camera, in units of half the view's height, and is drawn over
/// the panels. When the last piece is gone the effect switches itself off, costing nothing more.
/// </summary>
public sealed class WinConfetti : Component
{
    public const int Pieces = 160;
    public const float SecondVolley = 0.7f;
    public const float MaxSeconds = 7f;
    private const float Gravity = 1.7f;
    private const float FallLimit = 0.32f;
    private const float AirDrag = 1.4f;
    private const float Distance = 5f;

    public static readonly Color[] Colors =
    [
        Color.FromHex(0xFF5A5F), Color.FromHex(0xFFC93C), Color.FromHex(0x3ECF8E),
        Color.FromHex(0x4DA3FF), Color.FromHex(0xB57BFF), Color.FromHex(0xFFFFFF),
    ];

    public Camera? view;
    public Transform[] pieces = Array.Empty<Transform>();

    // Each piece's launch: which corner, its speed and spin, and where it is now.
    private Vector2[] _launch = Array.Empty<Vector2>();
    private Vector3[] _axes = Array.Empty<Vector3>();
    private float[] _spins = Array.Empty<float>();
    private float[] _sways = Array.Empty<float>();
    private Vector2[] _positions = Array.Empty<Vector2>();
    private Vector2[] _velocities = Array.Empty<Vector2>();
    private bool[] _launched = Array.Empty<bool>();
    private float _age;

    protected override void OnEnable()
    {
        _age = 0f;
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i].gameObject.SetActive(false);
            _launched[i] = false;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _age += dt;
        float half = view?.orthographicSize ?? 1f;
        float aspect = view?.aspect ?? 1f;
        transform.localScale = new Vector3(half);
        bool anyLeft = false;
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            float launchAt = i < pieces.Length / 2 ? 0f : SecondVolley;
            if (_age < launchAt) { anyLeft = true; continue; }
            if (!_launched[i])
            {
                _launched[i] = true;
                // From the left corner for even pieces, the right one for odd, aimed up and inwards.
                float side = (i & 1) == 0 ? -1f : 1f;
                _positions[i] = new Vector2(side * aspect, -1.05f);
                _velocities[i] = new Vector2(-side * _launch[i].X, _launch[i].Y);
                piece.gameObject.SetActive(true);
            }
            else if (!piece.gameObject.activeSelf)
            {
                continue;
            }
            var v = _velocities[i];
            v.Y = MathF.Max(v.Y - Gravity * dt, -FallLimit);
            v.X *= 1f - AirDrag * dt;
            _velocities[i] = v;
            var p = _positions[i] + v * dt;
            _positions[i] = p;
            if (p.Y < -1.2f && v.Y < 0f)
            {
                piece.gameObject.SetActive(false);
                continue;
            }
            anyLeft = true;
            float sway = 0.06f * MathF.Sin(_age * 5f + _sways[i]);
            piece.localPosition = new Vector3(p.X + sway, p.Y, 0f);
            piece.localRotation = Quaternion.CreateFromAxisAngle(_axes[i], _spins[i] * _age);
        }
        if (!anyLeft || _age > MaxSeconds) gameObject.SetActive(false);
    }

    /// <summary>Builds the celebration in front of <paramref name="camera"/>, off until the day is won.</summary>
    internal static WinConfetti Build(Camera camera)
    {
        var go = new GameObject("WinFx", camera.transform);
        go.transform.localPosition = new Vector3(0f, 0f, -Distance);
        var confetti = go.AddComponent<WinConfetti>();
        confetti.view = camera;
        var materials = new Material[Colors.Length];
        for (int i = 0; i < Colors.Length; i++) materials[i] = new Material("Confetti" + i, Colors[i]) { unlit = true };
        confetti.pieces = FxPieces.Build("Confetti", go.transform, Pieces, FxPieces.Card("ConfettiPiece", 0.045f, 0.026f), materials);
        foreach (var piece in confetti.pieces) piece.gameObject.GetComponent<MeshRenderer>()!.overInterface = true;

        var random = new Rng(47);
        confetti._launch = new Vector2[Pieces];
        confetti._axes = new Vector3[Pieces];
        confetti._spins = new float[Pieces];
        confetti._sways = new float[Pieces];
        confetti._positions = new Vector2[Pieces];
        confetti._velocities = new Vector2[Pieces];
        confetti._launched = new bool[Pieces];
        for (int i = 0; i < Pieces; i++)
        {
            confetti._launch[i] = new Vector2(random.NextFloat(0.3f, 1.1f), random.NextFloat(1.7f, 2.6f));
            confetti._axes[i] = Vector3.Normalize(new Vector3(random.NextFloat(-1f, 1f), random.NextFloat(-1f, 1f), random.NextFloat(0.2f, 1f)));
            confetti._spins[i] = random.NextFloat(4f, 11f);
            confetti._sways[i] = random.NextFloat(0f, 6.28f);
        }
        go.SetActive(false);
        return confetti;
    }
}
