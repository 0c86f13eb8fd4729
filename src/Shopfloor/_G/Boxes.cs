using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Tweening;
using PointerInput = Shopfloor.Platform.Input.Input;

namespace Shopfloor;

/// <summary>A stack of boxes the player can tap while the store is open: each tap shakes it, every 11th pays one coin.</summary>
public sealed class Boxes : Component
{
    /// <summary>Taps that only count before one pays.</summary>
    public const int TapsBeforeCoin = 10;

    private Collider? _collider;
    private Camera? _camera;
    private int _addCoinTime;
    private Tween? _shake;
    private Vector3 _restPosition;

    protected override void Start()
    {
        _collider = GetComponent<Collider>();
        _camera = Camera.main;
        _restPosition = transform.localPosition;
    }

    protected override void Update()
    {
        if (Game.Instance == null || Game.Instance.state != Game.State.Play || !PointerInput.GetMouseButtonDown(0)) return;
        if (_collider == null || _camera == null) return;
        var ray = _camera.ScreenPointToRay(PointerInput.mousePosition);
        if (!_collider.Raycast(ray, out _, 1000f)) return;

        // A tap during the last shake starts afresh from the rest position, so quick taps cannot walk the stack away.
        _shake?.Kill();
        transform.localPosition = _restPosition;
        _shake = transform.ShakePosition(0.1f, new Vector3(0f, 0.1f, 0f), vibrato: 2, randomness: 2f, snapping: false, fadeOut: true);
        Haptic.LightImpact();

        int c = _addCoinTime;
        _addCoinTime = c + 1;
        if (c < TapsBeforeCoin) return;
        _addCoinTime = 0;
        var data = GameData.Instance;
        if (data != null) data.Coin = data.Coin + 1;
    }
}
