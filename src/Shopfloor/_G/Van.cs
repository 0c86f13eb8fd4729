using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Tweening;

namespace Shopfloor;

/// <summary>
/// A delivery van parked out of sight behind the storage strip. Sent off, it drives up to its
/// stack, unloads ten boxes onto it one at a time, and drives back; while on the trip it refuses.
/// </summary>
public sealed class Van : Component
{
    /// <summary>How far a van drives from its parking place to stand by its stack.</summary>
    public const float TripDistance = 18f;

    public const float DriveOutSeconds = 3f;
    public const float StandSeconds = 1f;
    public const float DriveBackSeconds = 2f;

    /// <summary>Boxes one trip brings, unloaded this many seconds apart.</summary>
    public const int BoxesPerTrip = 10;
    public const float UnloadInterval = 0.1f;

    // The vans by index, kept by the run.
    private static Van?[]? _vanList
    {
        get => RunState.Find()?.Vans;
        set => RunState.Current.Vans = value;
    }
    private Vector3 _originalPos;
    public int index;
    private bool _moving;
    // A van drives the same trip every time: its two drives and its unloading call are made when
    // it parks and replayed on every trip.
    private Tween? _driveOut;
    private Tween? _driveBack;
    private readonly Action _addOne;

    public Van() => _addOne = FnAddOne;

    protected override void Start()
    {
        _originalPos = transform.position;
        _vanList ??= new Van?[StoreMap.StorageStackCount];
        _vanList[index] = this;
        _driveOut = transform.MoveTo(_originalPos + transform.forward * TripDistance, DriveOutSeconds)
            .SetAutoKill(false).OnComplete(FnArrived).Pause();
        _driveBack = transform.MoveTo(_originalPos, DriveBackSeconds).SetDelay(StandSeconds).SetEase(Ease.InQuad)
            .SetAutoKill(false).OnComplete(() => _moving = false).Pause();
    }

    /// <summary>Sends van <paramref name="aIndex"/> to its stack; false when it is already on a trip (or no such van has started).</summary>
    public static bool FnAddUnload(int aIndex)
    {
        if (_vanList == null || (uint)aIndex >= (uint)_vanList.Length) return false;
        return _vanList[aIndex]?.FnMove() ?? false;
    }

    public bool FnMove()
    {
        if (_moving) return false;
        _moving = true;
        UiHintNoStorage.Instance?.FnHide();
        _driveOut?.Restart();
        SoundManager.Instance?.PlaySfx(SoundManager.SfxType.Backup);
        return true;
    }

    private void FnArrived()
    {
        FnStartAddToStorage();
        _driveBack?.Restart();
    }

    private void FnStartAddToStorage()
    {
        UiHintNoStorage.Instance?.FnHide();
        // A delayed call made inside a tween step first runs in the next frame, so the box that is
        // due at once is added now; the ten then land exactly 0.1 s apart.
        FnAddOne();
        for (int i = 1; i < BoxesPerTrip; i++) Tweens.Schedule(i * UnloadInterval, _addOne, gameObject);
    }

    private void FnAddOne()
    {
        StorageStack.FnAddOne(index);
        Haptic.LightImpact();
    }
}
