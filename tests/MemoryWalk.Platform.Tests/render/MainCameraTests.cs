using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Tests.Render;

public class MainCameraTests
{
    private static readonly Dictionary<string, Action<Camera, Camera>> Arrangements = new()
    {
        ["both usable"] = (_, _) => { },
        ["first disabled"] = (first, _) => first.Enabled = false,
        ["first on an inactive node"] = (first, _) => first.Node.SetActive(false),
        ["first under an inactive parent"] = (first, _) => first.Node.Parent!.SetActive(false),
        ["first not flagged main"] = (first, _) => first.IsMain = false,
        ["first destroyed"] = (first, _) => first.Node.Destroy(),
        ["both disabled"] = (first, second) => first.Enabled = second.Enabled = false,
    };

    [Theory]
    [InlineData("both usable", "first")]
    [InlineData("first disabled", "second")]
    [InlineData("first on an inactive node", "second")]
    [InlineData("first under an inactive parent", "second")]
    [InlineData("first not flagged main", "second")]
    [InlineData("first destroyed", "second")]
    [InlineData("both disabled", null)]
    public void The_main_camera_is_the_first_enabled_one_flagged_main(string arrangement, string? expected)
    {
        var host = new HeadlessHost();
        var first = host.Scene.CreateNode("rig").AddChild("first").AddComponent<Camera>();
        var second = host.Scene.CreateNode("second").AddComponent<Camera>();
        Arrangements[arrangement](first, second);
        host.Frame();

        Assert.Equal(expected, host.Scene.MainCamera?.Name);
    }
}
