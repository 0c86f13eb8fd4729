using Shopfloor.Platform.Core;
using Shopfloor.Platform.Input;

namespace Shopfloor.Platform.UI;

/// <summary>
/// The run's canvases: what to draw in which order, and the pointer. A press that lands on a
/// button or a raycast-target graphic is the UI's until the pointer is released; the world does not
/// see any of it. A click fires on release when the press began on an interactable button and ends
/// inside it.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new(4);
    private readonly List<Canvas> _sorted = new(4);
    private readonly List<UiDrawItem> _drawItems = new(256);
    private readonly List<UiHitArea> _hitAreas = new(64);
    private readonly Stack<(Transform Node, Rect Parent, Color Tint, UiButton? Button)> _walk = new(64);
    private readonly List<UiGraphic> _graphics = new(4);
    private UiButton? _pressed;
    private bool _holding;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True while a press that the UI took is still held.</summary>
    public bool IsHoldingPointer => _holding;

    /// <summary>Everything to draw this frame, back to front. The list is reused; copy what you keep.</summary>
    public IReadOnlyList<UiDrawItem> CollectDrawList()
    {
        Rebuild();
        return _drawItems;
    }

    /// <summary>Looks at the frame's pointer; returns true when the UI holds it, so the world must not see it.</summary>
    internal bool ProcessPointer(in InputSnapshot snapshot)
    {
        if (_holding)
        {
            if (snapshot.PointerUp || !snapshot.PointerHeld) Finish(snapshot);
            return true;
        }
        if (!snapshot.PointerDown) return false;

        Rebuild();
        for (int i = _hitAreas.Count - 1; i >= 0; i--)
        {
            var area = _hitAreas[i];
            if (!area.ScreenRect.Contains(snapshot.PointerPosition)) continue;
            _holding = true;
            _pressed = area.Button;
            if (_pressed != null) _pressed.isPressed = true;
            if (snapshot.PointerUp) Finish(snapshot);
            return true;
        }
        return false;
    }

    internal void Add(Canvas canvas) => _canvases.Add(canvas);

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    private void Finish(in InputSnapshot snapshot)
    {
        var button = _pressed;
        _pressed = null;
        _holding = false;
        if (button == null) return;
        button.isPressed = false;
        if (!snapshot.PointerUp || button.IsDestroyed || !button.isActiveAndEnabled || !button.interactable) return;
        var rect = button.gameObject.GetComponent<UiRect>();
        if (rect != null && rect.GetScreenRect().Contains(snapshot.PointerPosition)) button.Click();
    }

    private void Rebuild()
    {
        _drawItems.Clear();
        _hitAreas.Clear();
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.isActiveAndEnabled) _sorted.Add(c);
        // Stable by sorting order, then creation order.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var item = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].sortingOrder > item.sortingOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = item;
        }
        foreach (var canvas in _sorted) Walk(canvas);
    }

    private void Walk(Canvas canvas)
    {
        float scale = canvas.scaleFactor;
        _walk.Clear();
        _walk.Push((canvas.transform, canvas.rect, Color.White, null));
        while (_walk.Count > 0)
        {
            var (node, parentRect, tint, scopeButton) = _walk.Pop();
            var go = node.gameObject;
            if (!go.activeInHierarchy) continue;

            // One look at the object's components finds its rectangle, its button and its graphics.
            UiRect? ui = null;
            UiButton? button = null;
            _graphics.Clear();
            var components = go.Components;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c.Removed) continue;
                if (c is UiGraphic graphic) _graphics.Add(graphic);
                else if (c is UiRect r) ui ??= r;
                else if (c is UiButton b) button ??= b;
            }
            var rect = ui != null && node != canvas.transform ? ui.Place(parentRect) : parentRect;
            var screenRect = rect.Scaled(scale);

            if (button != null && button.isActiveAndEnabled)
            {
                tint = Multiply(tint, button.CurrentTint);
                scopeButton = button;
                if (ui != null) _hitAreas.Add(new UiHitArea(button, screenRect));
            }

            foreach (var g in _graphics)
            {
                if (!g.enabled) continue;
                _drawItems.Add(new UiDrawItem(g, screenRect, Multiply(g.color, tint), scale));
                if (g.raycastTarget && button == null) _hitAreas.Add(new UiHitArea(scopeButton, screenRect));
            }

            var children = node.Children;
            for (int i = children.Count - 1; i >= 0; i--) _walk.Push((children[i], rect, tint, scopeButton));
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
