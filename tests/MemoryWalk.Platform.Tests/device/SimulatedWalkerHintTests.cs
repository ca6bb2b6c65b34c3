using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

public class SimulatedWalkerHintTests
{
    private readonly HeadlessHost _host = new();

    private SimulatedWalkerHint HintOn(SceneNode screen) => screen.AddChild("Walker Hint").AddComponent<SimulatedWalkerHint>();

    [Fact]
    public void TheKeysShowWhileTheSimulatedWalkerRunsAndTheirScreenIsOnAndLetPressesThrough()
    {
        var service = DeviceServices.AddTo(_host.Scene, TestMap.Locations.Default, grantLocation: true);
        var clicks = 0;
        var under = Widgets.Button(Widgets.Canvas(_host.Scene, "App").Node, "Everywhere", "Everywhere").Button;
        under.Node.Rect().Stretch();
        under.Click += () => clicks++;
        var screen = _host.Scene.CreateNode("Map Screen");
        var hint = HintOn(screen);
        _host.Frame();
        Assert.False(hint.IsShown);

        service.Start();
        _host.Frame();

        Assert.True(hint.IsShown);
        var pill = _host.Scene.Find("Pill")!;
        Assert.Equal(SimulatedWalker.KeyHint, pill.GetComponentInChildren<RichLabel>()!.Text);
        Canvas.ForceUpdateAll(_host.Scene);
        var onPill = pill.Rect().ScreenRect;
        Assert.True(onPill.Y + onPill.Height <= _host.Scene.Screen.Height);
        Assert.True(onPill.X + onPill.Width <= _host.Scene.Screen.Width);
        _host.ClickAt(onPill.Center);
        Assert.Equal(1, clicks);

        screen.SetActive(false);
        _host.Frame();
        Assert.False(hint.IsShown);
        screen.SetActive(true);
        _host.Frame();
        Assert.True(hint.IsShown);

        service.Stop();
        _host.Frame();
        Assert.False(hint.IsShown);
    }

    [Fact]
    public void InAWindowTooNarrowForTheLineTheTypeStepsDown()
    {
        var service = DeviceServices.AddTo(_host.Scene, TestMap.Locations.Default, grantLocation: true);
        _host.Resize(300, 800);
        HintOn(_host.Scene.CreateNode("Map Screen"));
        service.Start();
        _host.Frames(2);

        Canvas.ForceUpdateAll(_host.Scene);
        var label = _host.Scene.Find("Pill")!.GetComponentInChildren<RichLabel>()!;
        Assert.True(label.FontSize < Theme.CaptionSize);
        Assert.True(label.Layout.Width <= label.Rect!.Rect.Width + 0.5f);
        Assert.True(label.Rect.ScreenRect.Right <= 300);
    }

    [Fact]
    public void OtherProvidersShowNoHint()
    {
        var service = DeviceServices.AddTo(_host.Scene, TestMap.Locations.Parse("fixed:1,2"), grantLocation: true);
        var hint = HintOn(_host.Scene.CreateNode("Map Screen"));
        service.Start();
        _host.Frames(2);

        Assert.False(hint.IsShown);
    }
}
