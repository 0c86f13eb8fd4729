using Shopfloor.Platform.Core;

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
/// </summary>
internal sealed class PeopleLatePass
{
    private readonly Engine _engine;
    private readonly List<PersonAnimator> _bodies = new(1024);
    private readonly List<Man> _walkers = new(1024);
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

    public void Add(Man walker) => _walkers.Add(walker);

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
                if (drawn && body.isActiveAndEnabled) body.FnPose(run);
            }
            _bodies.RemoveRange(kept, _bodies.Count - kept);
            _bodiesGone = 0;
        }

        kept = 0;
        for (int i = 0; i < _walkers.Count; i++)
        {
            var walker = _walkers[i];
            if (walker.IsDestroyed) continue;
            _walkers[kept++] = walker;
            if (walker.isActiveAndEnabled) walker.FnFaceWalk();
        }
        _walkers.RemoveRange(kept, _walkers.Count - kept);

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
}
