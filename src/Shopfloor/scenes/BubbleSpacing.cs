using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>
/// Keeps the bubbles of a waiting line apart. Places in a line are a unit apart, less than a
/// bubble is wide, so in a line a bubble shrinks a little and every second place floats its
/// bubble a bubble's height higher; out of a line it floats at its usual height and size.
/// The person tells it on joining or leaving a line; while in one, the people's late pass has it
/// follow the person's place once a frame, so the thousands of people out of any line cost nothing.
/// </summary>
internal sealed class BubbleSpacing : Component
{
    /// <summary>Size of a bubble in a line, against its usual size.</summary>
    public const float LineScale = 0.8f;

    /// <summary>How much higher every second place's bubble floats, in world units (a bubble's height on screen at the camera's 50°).</summary>
    public const float LineLift = 1.55f;

    public Man? man;

    private int _shown = -1;

    /// <summary>The person joined or left a line.</summary>
    internal void LineChanged()
    {
        if (InLine) PeopleLatePass.Current.Add(this);
        Follow();
    }

    /// <summary>In the people's late pass's list of bubbles that follow a place in line.</summary>
    internal bool Listed { get; set; }

    /// <summary>True while the bubble must follow its person's place in a line.</summary>
    internal bool InLine => man != null && man.FnIsInLine();

    internal void Follow()
    {
        if (man == null) return;
        int state = 0;
        if (man.FnIsInLine())
        {
            // Places stand a unit apart along x, a quarter unit off the cells' edges, so rounding
            // the person's x from there tells every second place from its neighbours.
            var x = man.transform.position.X;
            state = (int)MathF.Floor(x + 0.25f + 0.5f) % 2 == 0 ? 1 : 2;
        }
        if (state == _shown) return;
        _shown = state;
        float lift = state == 2 ? LineLift : 0f;
        float scale = state == 0 ? 1f : LineScale;
        transform.localPosition = new Vector3(0f, BubbleTemplate.Height + lift, 0f);
        transform.localScale = new Vector3(scale, scale, scale);
    }
}
