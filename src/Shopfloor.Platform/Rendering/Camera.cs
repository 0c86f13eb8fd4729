using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Physics;

namespace Shopfloor.Platform.Rendering;

/// <summary>
/// An orthographic camera. It looks along its object's −Z axis; its +X is screen-right and +Y
/// screen-up. <see cref="orthographicSize"/> is half the view's height in world units; the width
/// follows the screen's aspect ratio.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first active, enabled camera created in the scene.</summary>
    public static Camera? main => Engine.Current.Rendering.MainCamera;

    /// <summary>Width over height of the screen.</summary>
    public float aspect => (float)Screen.width / Screen.height;

    /// <summary>The direction the camera looks in, in world space.</summary>
    public Vector3 viewDirection => -transform.forward;

    /// <summary>The ray from the near plane through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var rot = transform.rotation;
        var right = Vector3.Transform(Axes.Right, rot);
        var up = Vector3.Transform(Axes.Up, rot);
        var look = -Vector3.Transform(Axes.Forward, rot);
        float nx = screenPoint.X / Screen.width * 2f - 1f;
        float ny = screenPoint.Y / Screen.height * 2f - 1f;
        var origin = transform.position + right * (nx * orthographicSize * aspect) + up * (ny * orthographicSize) + look * nearClipPlane;
        return new Ray(origin, look);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(new Vector3(screenPoint, 0f));

    /// <summary>Pixels (origin bottom-left) of a world point; z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var rot = transform.rotation;
        var d = worldPoint - transform.position;
        float x = Vector3.Dot(d, Vector3.Transform(Axes.Right, rot)) / (orthographicSize * aspect);
        float y = Vector3.Dot(d, Vector3.Transform(Axes.Up, rot)) / orthographicSize;
        float z = Vector3.Dot(d, -Vector3.Transform(Axes.Forward, rot));
        return new Vector3((x + 1f) * 0.5f * Screen.width, (y + 1f) * 0.5f * Screen.height, z);
    }

    internal override void Register() => Engine.Current.Rendering.Add(this);
    internal override void Unregister() => Engine.Current.Rendering.Remove(this);
}
