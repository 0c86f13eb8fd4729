using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.UI;

/// <summary>
/// A pressable rectangle. A click is a press and a release both inside the button while it is
/// interactable. A button that is not interactable still takes the press (it stays in the way of
/// the world) and shows its disabled look.
/// </summary>
public sealed class UiButton : Component
{
    public bool interactable { get; set; } = true;

    /// <summary>Multiplied onto the button's graphics while it is held down.</summary>
    public Color pressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>Multiplied onto the button's graphics while it is not interactable.</summary>
    public Color disabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>True while the pointer that pressed it is still down.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>Raised on every click, listeners in subscription order.</summary>
    public event Action? onClick;

    /// <summary>Clicks the button as a player would (nothing happens when it is not interactable).</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) onClick?.Invoke();
    }

    internal Color CurrentTint => !interactable ? disabledTint : isPressed ? pressedTint : Color.White;
}
