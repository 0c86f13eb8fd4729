using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// Shows the bubble's goods count as a picture of the number its text holds. The picture changes
/// when the text does, active or not: the count shows only after its text is set, so it always shows
/// the number the text holds.
/// </summary>
internal sealed class BubbleCount : Component
{
    private TextMesh? _text;
    private SpriteRenderer? _sprite;

    public TextMesh? text
    {
        get => _text;
        set
        {
            if (_text != null) _text.TextChanged -= Show;
            _text = value;
            if (_text != null) _text.TextChanged += Show;
            Show();
        }
    }

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        Show();
    }

    private void Show()
    {
        if (_text == null || _sprite == null) return;
        _sprite.icon = int.TryParse(_text.text, out int count) && count >= 0 ? GameIcons.Count(count) : null;
    }
}
