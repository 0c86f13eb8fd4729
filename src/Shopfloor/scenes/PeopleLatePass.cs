using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;

namespace Shopfloor;

/// <summary>
/// Every person's end-of-frame work in one pass after the LateUpdates: the bodies' poses, then each
/// walker turning to face where it goes, then the bubbles of people in a line following their
/// places (the rest of the bubbles stay as they are). A crowd of a thousand would otherwise make two thousand
/// LateUpdate calls on components scattered through memory. Each person's work touches only its
/// own figure, which nothing else reads before the frame ends, so running it here changes nothing
/// but the cost. People join when they start and drop out once destroyed. Without a window the
/// bodies are not visited at all (their clocks count the pass's runs): the destroyed ones are
/// swept out once they make a quarter of the list.
///
/// A crowd's people lie scattered through memory, and each look at one waits for it to come in. So
/// the walkers are taken in two loops: a short one over all of them that reads only what tells
/// whether each turns and which way (the person's switches, its agent's path and velocity, and its
/// figure's holder), with little work between the reads, so many of them are under way at once;
/// then one over those that turn, which finds their figures already at hand. The people's holder
/// is looked up once for the whole run of walkers under it rather than once a walker.
/// </summary>
internal sealed class PeopleLatePass
{
    private readonly Engine _engine;
    private readonly List<PersonAnimator> _bodies = new(1024);
    private Walker[] _walkers = new Walker[1024];
    private int _walkerCount;
    private Turn[] _turns = new Turn[1024];
    // Listed turns still held from the last run: those past this run's are cleared, so no figure is kept from the collector.
    private int _turnsHeld;
    private readonly List<BubbleSpacing> _inLine = new(256);
    private int _bodiesGone;

    private PeopleLatePass(Engine engine)
    {
        _engine = engine;
        engine.AddLatePass(Run);
    }

    /// <summary>The current run's pass, set up on first use.</summary>
    public static PeopleLatePass Current =>
        Engine.Current.Services.GetOrAdd(static () => new PeopleLatePass(Engine.Current));

    /// <summary>How many times the pass has run, counting one under way.</summary>
    public int Runs { get; private set; }

    public void Add(PersonAnimator body) => _bodies.Add(body);

    /// <summary>A listed body was destroyed.</summary>
    public void BodyGone() => _bodiesGone++;

    public void Add(Man walker)
    {
        if (_walkerCount == _walkers.Length)
        {
            Array.Resize(ref _walkers, _walkers.Length * 2);
            _turns = new Turn[_walkers.Length];
            _turnsHeld = 0;
        }
        _walkers[_walkerCount++] = new Walker(walker, walker.Agent, walker.transform);
    }

    /// <summary>A bubble whose person joined a line: it follows the person's place until the person leaves the line.</summary>
    public void Add(BubbleSpacing spacing)
    {
        if (spacing.Listed) return;
        spacing.Listed = true;
        _inLine.Add(spacing);
    }

    private void Run()
    {
        int run = ++Runs;
        // Without a window the limbs are left where they are: only the picture shows them.
        bool drawn = _engine.IsDrawn;
        int kept = 0;
        if (drawn || _bodiesGone * 4 >= _bodies.Count && _bodiesGone > 0)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                var body = _bodies[i];
                if (body.IsDestroyed) continue;
                _bodies[kept++] = body;
                // Listed bodies have started: their own switches tell whether they are on.
                if (drawn && body.IsStartedAndOn) body.FnPose(run);
            }
            _bodies.RemoveRange(kept, _bodies.Count - kept);
            _bodiesGone = 0;
        }

        FaceWalks(TakeTurns());

        kept = 0;
        for (int i = 0; i < _inLine.Count; i++)
        {
            var spacing = _inLine[i];
            if (spacing.IsDestroyed || !spacing.InLine)
            {
                spacing.Listed = false;
                continue;
            }
            _inLine[kept++] = spacing;
            if (spacing.isActiveAndEnabled) spacing.Follow();
        }
        _inLine.RemoveRange(kept, _inLine.Count - kept);
    }

    /// <summary>Lists the walkers that turn this frame, in their order, and drops the destroyed ones.</summary>
    private int TakeTurns()
    {
        var walkers = _walkers.AsSpan(0, _walkerCount);
        var turns = _turns;
        int kept = 0, turning = 0;
        for (int i = 0; i < walkers.Length; i++)
        {
            var walker = walkers[i];
            if (walker.Man.IsDestroyed) continue;
            if (kept != i) walkers[kept] = walker;
            kept++;
            if (walker.Man.IsStartedAndOn && Man.FnFaceWalk(walker.Agent, out var velocity))
                turns[turning++] = new Turn(walker.Root, walker.Root.parent, velocity);
        }
        walkers[kept..].Clear();
        _walkerCount = kept;
        return turning;
    }

    /// <summary>
    /// Turns each listed walker as setting its world rotation would, through its holder's rotation.
    /// The walkers of a run under one holder are its children, and turning them cannot turn it, so
    /// the holder's rotation read for the first of them holds for the rest.
    /// </summary>
    private void FaceWalks(int turning)
    {
        Transform? holder = null;
        var holderTurn = Quaternion.Identity;
        foreach (ref readonly var turn in _turns.AsSpan(0, turning))
        {
            var facing = Transform.LookRotation(turn.Velocity, Axes.Up);
            if (turn.Holder == null)
            {
                turn.Root.localRotation = facing;
                continue;
            }
            if (!ReferenceEquals(turn.Holder, holder))
            {
                holder = turn.Holder;
                holderTurn = holder.rotation;
            }
            turn.Root.localRotation = holderTurn.IsIdentity ? facing : Quaternion.Inverse(holderTurn) * facing;
        }
        if (turning < _turnsHeld) _turns.AsSpan(turning, _turnsHeld - turning).Clear();
        _turnsHeld = turning;
    }

    private readonly record struct Walker(Man Man, NavMeshAgent? Agent, Transform Root);

    private readonly record struct Turn(Transform Root, Transform? Holder, Vector3 Velocity);
}
