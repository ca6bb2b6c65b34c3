using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

public class LocationPermissionTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<PermissionPrompt> _shown = [];

    private (LocationService Service, LocationPermission Permission) Services(string location = "fixed:38.7139,-9.1394", bool grantLocation = false)
    {
        var service = DeviceServices.AddTo(_host.Scene, TestMap.Locations.Parse(location), grantLocation);
        var permission = service.permission!;
        permission.PromptOpened += _shown.Add;
        _host.Frame();
        return (service, permission);
    }

    [Fact]
    public void AllowingThePromptEnablesTheService()
    {
        var (service, permission) = Services();
        Assert.False(service.IsEnabledByUser);

        permission.Request();
        var prompt = Assert.Single(_shown);
        Assert.Same(prompt, permission.Prompt);
        Assert.False(permission.IsGranted);

        prompt.Allow();

        Assert.False(prompt.IsOpen);
        Assert.Null(permission.Prompt);
        Assert.True(permission.IsGranted);
        Assert.True(service.IsEnabledByUser);
        service.Start();
        Assert.Equal(LocationStatus.Running, service.Status);
    }

    [Fact]
    public void DenyingKeepsTheServiceDisabledUntilALaterRequestIsAllowed()
    {
        var (service, permission) = Services();
        permission.Request();
        _shown[0].Deny();

        Assert.False(service.IsEnabledByUser);
        service.Start();
        Assert.Equal(LocationStatus.Failed, service.Status);

        // The old prompt is spent; the next request opens a new one.
        _shown[0].Allow();
        Assert.False(permission.IsGranted);
        permission.Request();
        Assert.Equal(2, _shown.Count);
        Assert.Same(_shown[1], permission.Prompt);

        _shown[1].Allow();
        Assert.True(service.IsEnabledByUser);
        service.Start();
        Assert.Equal(LocationStatus.Running, service.Status);
        permission.Request();
        Assert.Equal(2, _shown.Count);
    }

    [Fact]
    public void AGrantGivenInAdvanceAsksNothing()
    {
        var (service, permission) = Services(grantLocation: true);

        permission.Request();

        Assert.Empty(_shown);
        Assert.True(service.IsEnabledByUser);
    }

    [Fact]
    public void ARequestWhileThePromptIsOpenShowsNoSecondOneAndDoesNotBlock()
    {
        var (_, permission) = Services();
        permission.Request();
        permission.Request();
        _host.Frames(3);

        Assert.Single(_shown);
        Assert.NotNull(permission.Prompt);
    }

    [Fact]
    public void ProviderOffIsNeverEnabledEvenWhenGranted()
    {
        var (service, _) = Services("off", grantLocation: true);

        Assert.False(service.IsEnabledByUser);
        service.Start();
        Assert.Equal(LocationStatus.Failed, service.Status);
    }

    [Fact]
    public void TheAnswerIsAnnouncedOnce()
    {
        var (_, permission) = Services();
        var answers = new List<bool>();
        permission.Answered += answers.Add;
        permission.Request();

        _shown[0].Allow();
        _shown[0].Deny();

        Assert.Equal([true], answers);
    }
}
