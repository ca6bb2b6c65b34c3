using System.Diagnostics;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests;

/// <summary>How the app is started: the built program without a display, and ./run's check for a due build.</summary>
public sealed class LaunchTests : IDisposable
{
    private readonly string _tree = Directory.CreateTempSubdirectory("memorywalk-launch-").FullName;

    public void Dispose() => Directory.Delete(_tree, recursive: true);

    [Theory]
    [InlineData(null)]
    [InlineData(":77")]
    public async Task WithoutADisplayTheAppSaysSoInsteadOfCrashing(string? display)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "MemoryWalk.dll"), "--frames", "1", "--data-dir", _tree])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(_tree, "state");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;

        using var app = Process.Start(start)!;
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = await app.StandardError.ReadToEndAsync();
        await stdout;
        Assert.True(app.WaitForExit(60_000));

        Assert.Contains("Could not open a window. Is a display available? Without one, run under xvfb-run.", stderr);
        Assert.Equal(1, app.ExitCode);
        // A run from the desktop's menu has no terminal: its kept log says why it stopped.
        Assert.Contains("[error] Could not open a window. Is a display available? Without one, run under xvfb-run.",
            File.ReadAllLines(Path.Combine(_tree, "state", "memorywalk", "memorywalk.log")));
    }

    [Fact]
    public async Task A_tile_file_that_is_no_package_stops_the_app_before_any_window_with_code_2()
    {
        var bad = PackageFixtures.BadFile(_tree, "text.pmtiles");
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "MemoryWalk.dll"), "--tiles", bad, "--frames", "1", "--data-dir", _tree])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Without a display a window that opened first would fail with code 1 and its own message.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var app = Process.Start(start)!;
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = await app.StandardError.ReadToEndAsync();
        await stdout;
        Assert.True(app.WaitForExit(60_000));

        Assert.Equal(2, app.ExitCode);
        Assert.StartsWith($"'{bad}' is no map package: it does not begin with the PMTiles mark.", stderr);
        Assert.DoesNotContain("window", stderr);
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("src/Program.cs", true)]
    [InlineData("src/content/sites.json", true)]
    [InlineData("Directory.Packages.props", true)]
    [InlineData("src/obj/Program.g.cs", false)]
    [InlineData("src/bin/Release/App.dll", false)]
    public void ABuildIsDueWhenAnInputIsNewerThanTheLastBuild(string touched, bool due)
    {
        var stamp = Tree("src/bin/Release/.built");
        foreach (var file in new[] { "src/Program.cs", "src/content/sites.json", "Directory.Packages.props", "src/obj/Program.g.cs", "src/bin/Release/App.dll" }) Tree(file);
        var past = DateTime.Now.AddHours(-1);
        foreach (var entry in Directory.EnumerateFileSystemEntries(_tree, "*", SearchOption.AllDirectories).Append(_tree + "/src")) Touch(entry, past);
        File.SetLastWriteTime(stamp, past.AddMinutes(30));
        if (touched != "nothing") Touch(Tree(touched), DateTime.Now);

        Assert.Equal(due, BuildNeeded(stamp));
    }

    [Fact]
    public void ABuildIsDueWithoutAStampAndAfterAFileIsDeleted()
    {
        var stamp = Path.Combine(_tree, "src/bin/.built");
        Assert.True(BuildNeeded(stamp));

        var gone = Tree("src/screens/Old.cs");
        Tree("src/bin/.built");
        var past = DateTime.Now.AddHours(-1);
        foreach (var entry in Directory.EnumerateFileSystemEntries(_tree, "*", SearchOption.AllDirectories).Append(_tree + "/src")) Touch(entry, past);
        File.SetLastWriteTime(stamp, past.AddMinutes(30));
        Assert.False(BuildNeeded(stamp));

        File.Delete(gone);
        Assert.True(BuildNeeded(stamp));
    }

    [Fact]
    public void The_package_check_names_exactly_the_packages_that_are_not_installed()
    {
        if (!File.Exists("/usr/bin/dpkg-query")) return;

        // bash is always installed; a name that is a prefix of an installed one is still missing.
        Assert.Equal("memorywalk-no-such-package bas", Script("ensure-packages.sh", "memorywalk_missing_packages bash memorywalk-no-such-package bas").Trim());
    }

    private string Tree(string relative)
    {
        var path = Path.Combine(_tree, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "");
        return path;
    }

    private static void Touch(string path, DateTime when)
    {
        if (Directory.Exists(path)) Directory.SetLastWriteTime(path, when);
        else File.SetLastWriteTime(path, when);
    }

    private bool BuildNeeded(string stamp)
    {
        var start = new ProcessStartInfo("bash", ["-c", $"source '{ToolScript("build-needed.sh")}' && memorywalk_build_needed \"$0\" src Directory.Packages.props", stamp])
        {
            WorkingDirectory = _tree,
        };
        using var check = Process.Start(start)!;
        Assert.True(check.WaitForExit(30_000));
        return check.ExitCode == 0;
    }

    private static string Script(string file, string command)
    {
        var start = new ProcessStartInfo("bash", ["-c", $"source '{ToolScript(file)}' && {command}"]) { RedirectStandardOutput = true };
        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(30_000));
        return output;
    }

    private static string ToolScript(string file) => Path.Combine(Repository.Root, "tools", file);
}
