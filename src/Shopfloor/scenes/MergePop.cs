using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// The pop of a merge: the item that went up a level swells and springs back, and a burst of
/// pieces in its new level's colour flies up from it and falls away. Only the parts of the item's
/// model swell, never the item, its model or its person, so no collider, obstacle or person the
/// rules read changes size. One per scene, moved to
/// each merge; between merges the pieces are switched off and the pop runs no frame work.
/// </summary>
public sealed class MergePop : Component
{
    public const float PunchSeconds = 0.3f;
    public const float PunchScale = 0.3f;
    public const float BurstSeconds = 0.7f;
    public const int Pieces = 28;
    private const float Gravity = 12f;

    /// <summary>The one of the scene; kept by the run and let go when the scene ends.</summary>
    public static MergePop? Instance
    {
        get => RunState.Find()?.MergePop;
        private set => RunState.Current.MergePop = value;
    }

    public GameObject? burst;
    public Transform[] pieces = Array.Empty<Transform>();
    public Vector3[] velocities = Array.Empty<Vector3>();

    /// <summary>The pieces' colour of the new level; the rest of the burst is white and gold.</summary>
    public Material? levelMaterial;

    // The model parts that swell, with where they stood; made with room for every part a model has.
    private const int PartRoom = 32;
    private readonly Transform[] _parts = new Transform[PartRoom];
    private readonly Vector3[] _partPositions = new Vector3[PartRoom];
    private readonly Vector3[] _partScales = new Vector3[PartRoom];
    private int _partCount;
    private float _age;

    // The item whose parts are taken at the next update, once its new level has set its top board and chip.
    private Item? _popping;

    protected override void Awake()
    {
        Instance = this;
        enabled = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Pops <paramref name="aItem"/>, which goes up to <paramref name="aLevel"/>; a pop still running
    /// ends at once. Called before the level is raised: the parts stand as they were built while the
    /// new tiers are put in, and they are taken to swell only at the next update, where the new level
    /// has lifted the top board and chip, so the pop puts them back over the new top tier.
    /// </summary>
    public void FnPlay(Item aItem, int aLevel)
    {
        FnEndPunch();
        _popping = aItem;
        _age = 0f;
        if (levelMaterial != null) levelMaterial.color = LevelPalette.Colors[Math.Clamp(aLevel, 1, LevelPalette.Levels) - 1];
        transform.position = aItem.Centre with { Y = aItem.Top };
        burst?.SetActive(true);
        enabled = true;
        FnPose();
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_popping != null)
        {
            if (!_popping.gameObject.IsDestroyed) FnTakeParts(_popping);
            _popping = null;
        }
        FnPose();
        if (_age < BurstSeconds) return;
        FnEndPunch();
        burst?.SetActive(false);
        enabled = false;
    }

    private void FnPose()
    {
        if (_age < PunchSeconds)
        {
            float t = _age / PunchSeconds;
            float swell = 1f + PunchScale * MathF.Sin(MathF.PI * t) * (1f - t);
            for (int i = 0; i < _partCount; i++)
            {
                _parts[i].localPosition = _partPositions[i] * swell;
                _parts[i].localScale = _partScales[i] * swell;
            }
        }
        else
        {
            FnEndPunch();
        }
        float shrink = 1f - _age / BurstSeconds;
        var scale = new Vector3(MathF.Max(0f, shrink));
        var fall = new Vector3(0f, -0.5f * Gravity * _age * _age, 0f);
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i].localPosition = velocities[i] * _age + fall;
            pieces[i].localScale = scale;
        }
    }

    /// <summary>The direct parts of the item's shown model, leaving out the one that holds its person.</summary>
    private void FnTakeParts(Item aItem)
    {
        _partCount = 0;
        var model = aItem.Type switch
        {
            Item.ItemType.Shelf => aItem.shelf,
            Item.ItemType.Cashier => aItem.cashier,
            Item.ItemType.Staff => aItem.staff,
            _ => null,
        };
        if (model == null) return;
        var root = model.transform;
        for (int i = 0; i < root.childCount && _partCount < PartRoom; i++)
        {
            var part = root.GetChild(i);
            if (part.gameObject.GetComponentInChildren<Man>(includeInactive: true) != null) continue;
            _parts[_partCount] = part;
            _partPositions[_partCount] = part.localPosition;
            _partScales[_partCount] = part.localScale;
            _partCount++;
        }
    }

    /// <summary>Puts every part back exactly where it stood.</summary>
    private void FnEndPunch()
    {
        for (int i = 0; i < _partCount; i++)
        {
            if (_parts[i].gameObject.IsDestroyed) continue;
            _parts[i].localPosition = _partPositions[i];
            _parts[i].localScale = _partScales[i];
        }
        Array.Clear(_parts, 0, _partCount);
        _partCount = 0;
    }

    /// <summary>Builds the scene's merge pop, at rest.</summary>
    internal static MergePop Build()
    {
        var go = new GameObject("MergePop");
        var pop = go.AddComponent<MergePop>();
        pop.burst = new GameObject("Burst", go.transform);
        pop.levelMaterial = new Material("MergePopLevel", LevelPalette.Colors[0]) { unlit = true };
        Material[] materials = [pop.levelMaterial, new Material("MergePopWhite", Color.White) { unlit = true }, pop.levelMaterial, new Material("MergePopGold", Palette.Accent) { unlit = true }];
        pop.pieces = FxPieces.Build("Piece", pop.burst.transform, Pieces, Meshes.Box(new Vector3(0.2f)), materials);
        pop.velocities = FxPieces.Spray(Pieces, 70f, 4.5f, 8.5f, seed: 12);
        pop.burst.SetActive(false);
        return pop;
    }
}
