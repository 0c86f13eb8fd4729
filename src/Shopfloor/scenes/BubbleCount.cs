using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>Shows the bubble's goods count as a picture of the number its text holds.</summary>
internal sealed class BubbleCount : Component
{
    public TextMesh? text;

    private SpriteRenderer? _sprite;
    private string? _shown;

    protected override void Awake() => _sprite = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (text == null || _sprite == null || ReferenceEquals(text.text, _shown)) return;
        _shown = text.text;
        _sprite.icon = int.TryParse(_shown, out int count) && count >= 0 ? GameIcons.Count(count) : null;
    }
}
