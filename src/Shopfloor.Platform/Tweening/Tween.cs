using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Tweening;

/// <summary>
/// An animation driven by the frame loop: an optional start delay, then one or more plays of
/// <see cref="Duration"/> seconds along an easing curve. The setters return the tween so calls chain.
/// </summary>
public abstract class Tween
{
    /// <summary>The curve of every tween that names none.</summary>
    public const Ease DefaultEase = Ease.Linear;

    // Time adds up in float steps of 1/60 s; the tolerance lets six steps make exactly 0.1 s.
    private const double Tolerance = 1e-6;

    private readonly TweenRunner _runner;
    private Action? _onPlay;
    private Action? _onUpdate;
    private Action? _onComplete;
    private LoopType _loopType;
    private double _delayElapsed;
    private double _elapsed;
    // Bumped by Kill and Restart, so a step sees when a callback changed the tween under it.
    private int _generation;
    private bool _playing;
    private bool _captured;
    private bool _killed;
    private bool _completed;
    private bool _autoKill = true;
    private bool _paused;

    private protected Tween(float duration)
    {
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration is zero or more seconds.");
        Duration = duration;
        _runner = Engine.Current.Tweens;
    }

    /// <summary>Seconds of one play.</summary>
    public float Duration { get; }

    /// <summary>Seconds before the first play, and again after each <see cref="Restart"/>.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>How many plays in all; −1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public int CompletedLoops { get; private set; }

    /// <summary>The object this tween dies with, if any.</summary>
    public GameObject? Link { get; private set; }

    /// <summary>Neither killed nor completed, and its object (if any) is not on its way out.</summary>
    public bool IsActive => !_killed && !_completed && !LinkGone;

    /// <summary>The runner can let it go: killed, its object gone, or completed without being kept for a replay.</summary>
    internal bool IsSpent => _killed || LinkGone || (_completed && _autoKill);

    /// <summary>Handed out by the runner's pool rather than built for a caller, so it goes back there once spent.</summary>
    internal bool Pooled { get; init; }

    /// <summary>Active, not paused and past its start delay.</summary>
    public bool IsPlaying => IsActive && _playing && !_paused;

    internal TweenRunner Runner => _runner;

    /// <summary>The runner step during which this tween was created or restarted; it sits that step out.</summary>
    internal long HeldStep { get; set; }

    private bool LinkGone => Link != null && (Link.IsDestroyed || Link.PendingDestroy);

    private bool PlaysBackward => _loopType == LoopType.Yoyo && (CompletedLoops & 1) == 1;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is zero or more seconds.");
        Delay = seconds;
        return this;
    }

    /// <param name="loops">The total number of plays, or −1 to play forever.</param>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops is a number of plays (1 or more) or −1 for forever.");
        Loops = loops;
        _loopType = type;
        return this;
    }

    /// <summary>Adds a callback run each time the start delay runs out (the first play, and after each restart).</summary>
    public Tween OnPlay(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onPlay += callback;
        return this;
    }

    /// <summary>Adds a callback run after every step that set the value.</summary>
    public Tween OnUpdate(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onUpdate += callback;
        return this;
    }

    /// <summary>Adds a callback run once, when the last play ends.</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onComplete += callback;
        return this;
    }

    /// <summary>
    /// With false the tween is kept once its last play ends, so <see cref="Restart"/> can play it
    /// again: a component that plays the same animation over and over builds it once.
    /// </summary>
    public Tween SetAutoKill(bool autoKill)
    {
        _autoKill = autoKill;
        return this;
    }

    /// <summary>Ties the tween to an object: once the object is destroyed or marked for destruction the tween is killed and none of its callbacks runs again.</summary>
    public Tween SetLink(GameObject? target)
    {
        Link = target;
        if (target != null) target.HadLinkedTween = true;
        return this;
    }

    /// <summary>Holds the tween where it is, start delay included, until <see cref="Play"/> or <see cref="Restart"/>.</summary>
    public Tween Pause()
    {
        _paused = true;
        return this;
    }

    /// <summary>Lets a paused tween go on from where it was held.</summary>
    public Tween Play()
    {
        _paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion callbacks never run.</summary>
    public void Kill()
    {
        if (_killed || (_completed && _autoKill)) return;
        _killed = true;
        _generation++;
    }

    /// <summary>
    /// Puts a live tween, or a kept one that has completed, back to its start value and plays it
    /// again from the top, start delay and loops included.
    /// </summary>
    public void Restart()
    {
        if (IsSpent) return;
        _completed = false;
        _paused = false;
        _generation++;
        _delayElapsed = 0.0;
        _elapsed = 0.0;
        CompletedLoops = 0;
        _playing = false;
        _runner.Hold(this);
        if (_captured) Snap(toEnd: false);
    }

    /// <summary>
    /// False once killed or completed, or while paused: a step would then do nothing at all, so the
    /// runner need not make it. The vans' kept tweens wait so for most of a day, paused until the
    /// first trip and completed after each. A paused tween whose object goes is still let go, as
    /// spent.
    /// </summary>
    internal bool MayStep => !_killed && !_completed && !_paused;

    internal void Step(double deltaTime)
    {
        int generation = _generation;
        if (!Continues(generation) || _paused) return;
        if (_playing)
        {
            _elapsed += deltaTime;
        }
        else
        {
            _delayElapsed += deltaTime;
            if (_delayElapsed < Delay - Tolerance) return;
            // Time past the end of the delay already counts as play, so delay and duration add up exactly.
            _elapsed = Math.Max(0.0, _delayElapsed - Delay);
            _playing = true;
            if (!_captured)
            {
                _captured = true;
                CaptureStart();
            }
            if (!Run(_onPlay, generation)) return;
        }
        Advance(generation);
    }

    /// <summary>
    /// Clears a spent pooled tween back to a fresh one's settings, dropping its callbacks and link,
    /// so the pool keeps nothing of a gone scene alive.
    /// </summary>
    internal void Forget()
    {
        _onPlay = _onUpdate = _onComplete = null;
        _loopType = LoopType.Restart;
        _delayElapsed = _elapsed = 0.0;
        _generation++;
        _playing = _captured = _killed = _completed = _paused = false;
        _autoKill = true;
        Delay = 0f;
        Ease = DefaultEase;
        Loops = 1;
        CompletedLoops = 0;
        Link = null;
        HeldStep = 0;
    }

    /// <summary>Reads the start value; called once, when the tween first plays.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Sets the value at curve position <paramref name="eased"/>: 0 is the start, 1 the end.</summary>
    private protected abstract void Interpolate(float eased);

    /// <summary>Sets exactly the start or the end value.</summary>
    private protected abstract void Snap(bool toEnd);

    private void Advance(int generation)
    {
        double duration = Duration;
        while (_elapsed >= duration - Tolerance)
        {
            CompletedLoops++;
            if (Loops != -1 && CompletedLoops >= Loops)
            {
                Finish(generation);
                return;
            }
            _elapsed = Math.Max(0.0, _elapsed - duration);
            // An empty play takes a whole step, so endless empty loops cannot spin here.
            if (duration <= Tolerance) break;
        }
        float progress = duration <= Tolerance ? 0f : (float)(_elapsed / duration);
        if (PlaysBackward) progress = 1f - progress;
        Interpolate(Easing.Evaluate(Ease, progress));
        Run(_onUpdate, generation);
    }

    private void Finish(int generation)
    {
        // Restart loops end on the end value; yoyo loops end wherever the last play was heading.
        Snap(toEnd: _loopType == LoopType.Restart || (CompletedLoops & 1) == 1);
        if (!Run(_onUpdate, generation)) return;
        _completed = true;
        _onComplete?.Invoke();
    }

    /// <summary>Runs a callback unless the tween was killed, restarted or lost its object; false when the step must stop.</summary>
    private bool Run(Action? callback, int generation)
    {
        if (!Continues(generation)) return false;
        callback?.Invoke();
        return Continues(generation);
    }

    private bool Continues(int generation)
    {
        if (generation != _generation || _killed || _completed) return false;
        if (!LinkGone) return true;
        Kill();
        return false;
    }
}
