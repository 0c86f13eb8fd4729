using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Rendering;

/// <summary>Something the host draws each frame while it is active and enabled.</summary>
public abstract class Renderer : Component
{
    internal override void Register() => Engine.Current.Rendering.Add(this);
    internal override void Unregister() => Engine.Current.Rendering.Remove();
}
