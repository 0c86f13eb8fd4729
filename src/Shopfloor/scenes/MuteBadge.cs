using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>Shows a crossed-out speaker in the status bar while the sound is muted.</summary>
internal sealed class MuteBadge : Component
{
    public GameObject? badge;
    private bool? _shown;

    protected override void Update()
    {
        bool muted = Engine.Current.Audio.muted;
        if (muted == _shown) return;
        _shown = muted;
        badge?.SetActive(muted);
    }
}
