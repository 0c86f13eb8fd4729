using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Tweening;

namespace Shopfloor;

/// <summary>
/// The coins of a payment: from the moment the effect is switched on they fly out to their end
/// points, then shrink away. Driven by the effect's own clock, so a copy built ahead of the day
/// plays in full whenever it is handed out.
/// </summary>
public sealed class CoinBurst : Component
{
    public const float FlySeconds = 0.6f;
    public const float ShrinkDelay = 0.7f;
    public const float ShrinkSeconds = 0.5f;

    private readonly List<Transform> _coins = new();
    private readonly List<Vector3> _ends = new();
    private float _age;

    /// <summary>Adds a coin that starts at the effect's middle and flies to <paramref name="end"/>, in the effect's space.</summary>
    public void Add(Transform coin, Vector3 end)
    {
        _coins.Add(coin);
        _ends.Add(end);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        float fly = Easing.Evaluate(Ease.OutQuad, _age / FlySeconds);
        float scale = 1f - Easing.Evaluate(Ease.InQuad, (_age - ShrinkDelay) / ShrinkSeconds);
        for (int i = 0; i < _coins.Count; i++)
        {
            _coins[i].localPosition = _ends[i] * fly;
            _coins[i].localScale = new Vector3(scale);
        }
    }
}
