using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.Device;

public class SimulatedWalkerHintTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void TheKeysShowWhileTheSimulatedWalkerRunsAndLetPressesThrough()
    {
        var service = DeviceServices.AddTo(_host.Scene, LocationOption.Default, grantLocation: true);
        var hint = _host.Scene.FindFirst<SimulatedWalkerHint>()!;
        var clicks = 0;
        var under = Widgets.Button(Widgets.Canvas(_host.Scene, "App").Node, "Everywhere", "Everywhere");
        under.Node.Rect().Stretch();
        under.Click += () => clicks++;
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

        service.Stop();
        _host.Frame();
        Assert.False(hint.IsShown);
    }

    [Fact]
    public void OtherProvidersShowNoHint()
    {
        DeviceServices.AddTo(_host.Scene, LocationOption.Parse("fixed:1,2"), grantLocation: true);

        Assert.Null(_host.Scene.FindFirst<SimulatedWalkerHint>(includeInactive: true));
    }
}
