using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Tests.IO;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/walker", "/data/xdg/memorywalk")]
    [InlineData(null, "/home/walker", "/home/walker/.local/share/memorywalk")]
    [InlineData("", "/home/walker", "/home/walker/.local/share/memorywalk")]
    [InlineData("relative/xdg", "/home/walker", "/home/walker/.local/share/memorywalk")]
    public void Linux_follows_the_xdg_data_home_rules(string? xdgDataHome, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        var path = DataFolder.Locate(null, name => environment.GetValueOrDefault(name), followXdg: true);

        Assert.Equal(expected, path);
    }

    [Theory]
    [InlineData("XDG_CONFIG_HOME", "/data/config", "/data/config/memorywalk")]
    [InlineData("XDG_CONFIG_HOME", null, "/home/walker/.config/memorywalk")]
    [InlineData("XDG_CONFIG_HOME", "relative", "/home/walker/.config/memorywalk")]
    [InlineData("XDG_STATE_HOME", "/data/state", "/data/state/memorywalk")]
    [InlineData("XDG_STATE_HOME", "", "/home/walker/.local/state/memorywalk")]
    public void The_config_and_state_folders_follow_the_same_rules(string variable, string? value, string expected)
    {
        var environment = new Dictionary<string, string?> { [variable] = value, ["HOME"] = "/home/walker", ["XDG_DATA_HOME"] = "/elsewhere" };
        var folder = variable == "XDG_CONFIG_HOME" ? DataFolder.Config : DataFolder.State;

        Assert.Equal(expected, DataFolder.LocateBase(folder, name => environment.GetValueOrDefault(name), followXdg: true));
    }

    [Fact]
    public void An_override_wins_and_is_created()
    {
        var root = Path.Combine(Path.GetTempPath(), "memorywalk-test-" + Guid.NewGuid().ToString("N"));
        var wanted = Path.Combine(root, "nested", "data");
        try
        {
            var path = DataFolder.Resolve(wanted);

            Assert.Equal(wanted, path);
            Assert.True(Directory.Exists(path));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }
}
