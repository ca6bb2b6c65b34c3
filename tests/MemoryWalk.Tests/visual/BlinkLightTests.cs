using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Visual;

namespace MemoryWalk.Tests.Visual;

public class BlinkLightTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHaloFlipsAtOnceThenEveryTwoSeconds(bool authored)
    {
        var host = new HeadlessHost();
        var marker = host.Scene.CreateNode("Visitor");
        var halo = marker.AddComponent(new Halo { Enabled = authored });
        marker.AddComponent<BlinkLight>();

        host.Frame();
        Assert.Equal(!authored, halo.Enabled);

        host.Seconds(1.9f);
        Assert.Equal(!authored, halo.Enabled);
        host.Seconds(0.2f);
        Assert.Equal(authored, halo.Enabled);
        host.Seconds(2f);
        Assert.Equal(!authored, halo.Enabled);
    }

    [Fact]
    public void EachWaitReadsTheDurationAnew()
    {
        var host = new HeadlessHost();
        var marker = host.Scene.CreateNode("Visitor");
        var halo = marker.AddComponent<Halo>();
        var blink = marker.AddComponent<BlinkLight>();
        host.Frame();

        blink.blinkDuration = 0.5f;
        // The wait under way still lasts two seconds; the next one is half a second.
        host.Seconds(2.05f);
        Assert.True(halo.Enabled);
        host.Seconds(0.5f);
        Assert.False(halo.Enabled);
    }
}
