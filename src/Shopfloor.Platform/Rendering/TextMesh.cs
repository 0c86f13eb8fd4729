using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Rendering;

/// <summary>Text in the world at its object's position, facing the camera unless told otherwise.</summary>
public sealed class TextMesh : Renderer
{
    private string _text = "";

    public string text
    {
        get => _text;
        set
        {
            if (ReferenceEquals(_text, value)) return;
            _text = value;
            TextChanged?.Invoke();
        }
    }

    /// <summary>Raised when the text becomes another string, so what shows it can follow without looking every frame.</summary>
    public event Action? TextChanged;
    public Color color { get; set; } = Color.White;

    /// <summary>Height of one line in world units (before the object's scale).</summary>
    public float characterSize { get; set; } = 0.5f;

    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool faceCamera { get; set; } = true;
    public int sortingOrder { get; set; }
}
