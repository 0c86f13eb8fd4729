using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Tweening;

/// <summary>Runs the run's tweens and delayed calls, once per frame after the Updates.</summary>
public sealed class TweenRunner
{
    // Creation order decides the stepping order, so later tweens of the same value win.
    private readonly List<Tween> _tweens = new(256);
    // Scheduled calls nobody holds, spent and waiting to be handed out again.
    private readonly Stack<DelayedCall> _spareCalls = new(64);
    private long _step;
    private bool _stepping;

    internal TweenRunner(Engine engine) => Engine = engine;

    /// <summary>The run whose frames drive these tweens.</summary>
    internal Engine Engine { get; }

    internal int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive) count++;
            return count;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        Hold(tween);
        _tweens.Add(tween);
        return tween;
    }

    internal void Schedule(float delay, Action callback, GameObject? link)
    {
        var call = _spareCalls.TryPop(out var spare) ? spare : new DelayedCall { Pooled = true };
        call.Arm(delay, callback, link);
        Add(call);
    }

    /// <summary>A tween created or restarted by a callback of the current step first steps in the next frame.</summary>
    internal void Hold(Tween tween)
    {
        if (_stepping) tween.HeldStep = _step;
    }

    internal void Step()
    {
        _step++;
        _stepping = true;
        bool anySpent = false;
        try
        {
            // Callbacks may append tweens while this runs; those are held, so the growing count is safe.
            for (int i = 0; i < _tweens.Count; i++)
            {
                var tween = _tweens[i];
                if (tween.HeldStep != _step && tween.MayStep) tween.Step(Time.deltaTime);
                if (tween.IsSpent) anySpent = true;
            }
        }
        finally
        {
            _stepping = false;
            if (anySpent) RemoveSpent();
        }
    }

    // Keeps the creation order of the rest; pooled calls go back to the pool.
    private void RemoveSpent()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsSpent) _tweens[kept++] = tween;
            else if (tween.Pooled)
            {
                tween.Forget();
                _spareCalls.Push((DelayedCall)tween);
            }
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    internal void KillLinked(GameObject go)
    {
        // A scene holds thousands of objects and few ever carry a tween: leaving a scene would
        // otherwise look through every tween for each of them.
        if (!go.HadLinkedTween) return;
        for (int i = 0; i < _tweens.Count; i++)
            if (ReferenceEquals(_tweens[i].Link, go)) _tweens[i].Kill();
    }

    internal void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Kill();
        if (!_stepping) RemoveSpent();
    }
}
