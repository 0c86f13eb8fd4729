using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Sdk;

/// <summary>
/// Stand-in for the publisher's analytics and attribution SDK, with the same shape: an entry point,
/// a ready listener and initialisation. It sends nothing anywhere; once initialised it reports ready
/// on a later frame, as the real one does after its start-up work.
/// </summary>
public sealed class PublisherSdk
{
    /// <summary>Frames between initialisation and the ready call: a tenth of a second, so the loading
    /// screen shows for a moment without holding the player up.</summary>
    public const int ReadyDelayFrames = 6;

    private readonly List<Action> _readyListeners = new();

    private PublisherSdk() { }

    /// <summary>The SDK's entry point for the current program run, one of the run's services.</summary>
    public static PublisherSdk Instance => Engine.Current.Services.GetOrAdd(static () => new PublisherSdk());

    public bool IsInitialized { get; private set; }
    public bool IsReady { get; private set; }

    public void AddReadyListener(Action listener) => _readyListeners.Add(listener);

    /// <summary>Starts the SDK with no settings. Calling it again does nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        var go = new GameObject("PublisherSdk");
        go.AddComponent<PublisherSdkPump>().Begin(this, ReadyDelayFrames);
    }

    internal void ReportReady()
    {
        if (IsReady) return;
        IsReady = true;
        foreach (var listener in _readyListeners.ToArray()) listener();
    }
}
