/*
 * Steps a headless host three frames and checks that a component made beforehand got three
 * updates, so its first frame counts and none is doubled.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;

namespace Shopfloor.Tests.Engine;

public class EngineSmokeTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_component_is_updated_once_per_frame_from_its_first_frame()
    {
        using var host = new HeadlessHost();
        var counter = new GameObject("c").AddComponent<Counter>();
        host.Step(3);
        Assert.Equal(3, counter.Updates);
        Assert.Equal(3, Time.frameCount);
    }
}
