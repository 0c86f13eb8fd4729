using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// Draws the wait dial from its sprite material's arc property: after the frame's work it shows the
/// shared picture of the nearest step, and changes the picture only when that step changes.
/// </summary>
internal sealed class WaitDial : Component
{
    private SpriteRenderer? _sprite;
    private int _step = -1;

    protected override void Awake() => _sprite = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        var material = _sprite?.material;
        if (material == null) return;
        float filled = 360f - material.GetFloat(Bubble.ArcProperty);
        int step = (int)MathF.Round(filled / 360f * GameIcons.WaitDialSteps);
        if (step == _step) return;
        _step = step;
        _sprite!.icon = GameIcons.WaitDial(step);
    }
}
