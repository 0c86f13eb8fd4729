using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Sdk;

/// <summary>Counts the SDK's start-up frames and reports it ready, then removes itself.</summary>
internal sealed class PublisherSdkPump : Component
{
    private PublisherSdk? _sdk;
    private int _framesLeft;

    public void Begin(PublisherSdk sdk, int frames)
    {
        _sdk = sdk;
        _framesLeft = frames;
    }

    protected override void Update()
    {
        if (--_framesLeft > 0 || _sdk == null) return;
        var sdk = _sdk;
        _sdk = null;
        gameObject.Destroy();
        sdk.ReportReady();
    }
}
