using Shopfloor.Platform.Core;
using Shopfloor.Platform.Sdk;

namespace Shopfloor;

/// <summary>Starts the publisher SDK in the start-up scene and loads the store once the SDK is ready.</summary>
public sealed class Vorrel : Component
{
    protected override void Awake()
    {
        var sdk = PublisherSdk.Instance;
        sdk.AddReadyListener(OnVorrelQuindleReady);
        sdk.Initialize();
        Log.Debug("======= awake: ");
    }

    public void OnVorrelQuindleReady()
    {
        SceneManager.LoadScene(GameScenes.Main);
        Log.Debug("======= load Main: ");
    }
}
