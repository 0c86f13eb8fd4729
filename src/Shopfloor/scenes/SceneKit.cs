/*
 * Builds scene objects in one call: a new GameObject gets its components and fields, and the
 * component is returned for the caller to configure further. Image and Text set no size or anchor,
 * so callers follow them with Rect() to lay the result out.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>Small helpers for building scene content in code.</summary>
internal static class SceneKit
{
    public static MeshRenderer Solid(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // Local to the parent, so the piece moves with it; without a parent this is the world
        // position.
        go.transform.localPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static UiImage Image(string name, Transform parent, Color color, float cornerRadius = 0f)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>();
        var image = go.AddComponent<UiImage>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    public static UiText Text(string name, Transform parent, string text, float fontSize, Color color, bool bold = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>();
        var label = go.AddComponent<UiText>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.bold = bold;
        return label;
    }

    /// <summary>
    /// Needs a UiRect on the graphic's own object, which Image and Text add; the ! does no check at
    /// run time.
    /// </summary>
    public static UiRect Rect(this UiGraphic graphic) => graphic.GetComponent<UiRect>()!;
}
