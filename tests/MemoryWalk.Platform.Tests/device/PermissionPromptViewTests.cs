using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>The permission prompt as the visitor meets it, answered through the real input pipeline.</summary>
public class PermissionPromptViewTests
{
    private readonly HeadlessHost _host = new();
    private readonly LocationService _service;
    private readonly LocationPermission _permission;
    private readonly PermissionPromptView _view;
    private readonly List<string> _appClicks = [];

    public PermissionPromptViewTests()
    {
        _service = DeviceServices.AddTo(_host.Scene, TestMap.Locations.Parse("fixed:38.7139,-9.1394"), grantLocation: false);
        _permission = _service.permission!;
        _view = _host.Scene.FindFirst<PermissionPromptView>()!;

        // The app's screen underneath: one big button where the prompt's card will be.
        var app = Widgets.Canvas(_host.Scene, "App");
        var next = Widgets.Button(app.Node, "Next", "Next").Button;
        next.Node.Rect().Stretch();
        next.Click += () => _appClicks.Add("Next");
        _host.Frame();
    }

    private void Click(string buttonName)
    {
        Canvas.ForceUpdateAll(_host.Scene);
        var button = _view.Shown!.Node.FindDescendant(buttonName)!;
        _host.ClickAt(button.Rect().ScreenRect.Center);
    }

    private string[] PromptTexts() =>
        [.. _view.Shown!.Node.GetComponentsInChildren<RichLabel>().Select(l => l.Text)];

    [Fact]
    public void ARequestShowsTheTitleTheReasonAndBothAnswers()
    {
        _permission.Request();
        _host.Frame();

        Assert.Equal(
            ["<b>" + PermissionPrompt.Title + "</b>", PermissionPrompt.Reason, "<b>Allow</b>", "<b>Don't allow</b>"],
            PromptTexts());
        var card = _view.Shown!.Node.FindDescendant("Card")!.Rect().Rect;
        var window = _view.Shown.Size;
        Assert.InRange(card.Y, 0, window.Y / 2);
        Assert.InRange(card.Y + card.Height, window.Y / 2, window.Y);
    }

    [Fact]
    public void ClickingAllowGrantsTheServiceAndClosesThePrompt()
    {
        _permission.Request();
        _host.Frame();

        Click("Allow");

        Assert.True(_permission.IsGranted);
        Assert.True(_service.IsEnabledByUser);
        Assert.Null(_view.Shown);
        Assert.Null(_host.Scene.Find("Location Permission Prompt"));
        Assert.Empty(_appClicks);
    }

    [Fact]
    public void ClickingDontAllowLeavesTheServiceDisabled()
    {
        _permission.Request();
        _host.Frame();

        Click("Don't allow");

        Assert.False(_permission.IsGranted);
        Assert.False(_service.IsEnabledByUser);
        Assert.Null(_view.Shown);
    }

    [Fact]
    public void WhileThePromptIsOpenTheScreenUnderneathTakesNoPresses()
    {
        _permission.Request();
        _host.Frame();

        _host.ClickAt(new System.Numerics.Vector2(20, 20));
        _host.ClickAt(new System.Numerics.Vector2(270, 940));

        Assert.Empty(_appClicks);
        Assert.NotNull(_view.Shown);

        Click("Allow");
        _host.ClickAt(new System.Numerics.Vector2(20, 20));
        Assert.Equal(["Next"], _appClicks);
    }

    [Fact]
    public void WithTheGrantGivenInAdvanceNoPromptAppears()
    {
        var host = new HeadlessHost();
        var service = DeviceServices.AddTo(host.Scene, TestMap.Locations.Default, grantLocation: true);
        host.Frame();

        service.permission!.Request();
        host.Frame();

        Assert.Null(host.Scene.FindFirst<PermissionPromptView>()!.Shown);
        Assert.Null(host.Scene.Find("Location Permission Prompt"));
    }
}
