using MemoryWalk.Platform.Render;

namespace MemoryWalk.Tests.Mapview;

public class VisitorGlowTests
{
    private static Halo GlowOf(MapScreenTour screen) => screen.Scene.Find("Visitor")!.FindChild("Glow")!.GetComponent<Halo>()!;

    [Fact]
    public void TheVisitorsGlowBlinksEveryTwoSecondsAndGoesOnBlinkingAfterTheMapIsLeft()
    {
        var screen = new MapScreenTour();
        var glow = GlowOf(screen);
        Assert.True(glow.Size > 0);

        var before = glow.Enabled;
        screen.Host.Seconds(2.05f);
        Assert.NotEqual(before, glow.Enabled);

        screen.Click("TopMenu/LocationsButton");
        screen.Host.Seconds(1f);
        screen.Tour.Click(screen.Tour.Entries[0]);
        before = glow.Enabled;
        screen.Host.Seconds(2.05f);
        Assert.NotEqual(before, glow.Enabled);
    }

    [Fact]
    public void WithoutAFixThereIsNoGlow()
    {
        var tour = new Scenes.Tour(firstState: 4);
        tour.Host.Frames(3);

        Assert.Equal(0f, tour.Scene.Find("Visitor")!.FindChild("Glow")!.GetComponent<Halo>()!.Size);
    }
}
