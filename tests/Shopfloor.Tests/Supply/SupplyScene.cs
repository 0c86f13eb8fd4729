using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Hosting;
using Shopfloor.Tests.Boot;

namespace Shopfloor.Tests.Supply;

/// <summary>The supply yard of the store scene on its own, with the sound it plays: nothing else sends vans or takes boxes.</summary>
internal sealed class SupplyScene : IDisposable
{
    private SupplyScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public RecordingHaptics Haptics => (RecordingHaptics)Host.Engine.Haptics;

    public static SupplyScene Start(ulong seed = 1)
    {
        var host = GameHost.Boot(seed: seed, scene: "Supply", build: () =>
        {
            var sound = new GameObject("SoundManager");
            sound.AddComponent<AudioSource>();
            sound.AddComponent<SoundManager>().sfxBackup = SoundLibrary.Backup;
            SupplyYard.Build();
        });
        // The vans and stacks take their places at their start, in the first frame.
        host.Step();
        return new SupplyScene(host);
    }

    public static StorageStack Stack(int id) => StorageStack.StorageStacks[id]!;

    public Van Van(int index) =>
        Host.Engine.Objects.Select(o => o.GetComponent<Van>()).OfType<Van>().Single(v => v.index == index);

    public void Dispose() => Host.Dispose();
}
