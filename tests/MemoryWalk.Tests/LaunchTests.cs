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
        start.Environment["XDG_STATE_HOME"] = Path.Combine(_tree, "state");

        using var app = Process.Start(start)!;
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = await app.StandardError.ReadToEndAsync();
        await stdout;
        Assert.True(app.WaitForExit(60_000));

        Assert.Equal(2, app.ExitCode);
        Assert.StartsWith($"'{bad}' is no map package: it does not begin with the PMTiles mark.", stderr);
        Assert.DoesNotContain("window", stderr);
    }

    [Fact]
    public void The_run_script_builds_in_the_repository_and_starts_the_app_in_the_callers_folder()
    {
        if (OperatingSystem.IsWindows()) return;
        // A copy of ./run and its helpers, with a stand-in for dotnet that records where and how it was started.
        var repository = Path.Combine(_tree, "repo");
        var caller = Directory.CreateDirectory(Path.Combine(_tree, "caller")).FullName;
        Directory.CreateDirectory(Path.Combine(repository, "tools"));
        Directory.CreateDirectory(Path.Combine(repository, "src", "MemoryWalk"));
        File.Copy(Path.Combine(Repository.Root, "run"), Path.Combine(repository, "run"));
        foreach (var script in new[] { "ensure-packages.sh", "build-needed.sh" }) File.Copy(ToolScript(script), Path.Combine(repository, "tools", script));
        var bin = Directory.CreateDirectory(Path.Combine(_tree, "bin")).FullName;
        var record = Path.Combine(_tree, "started");
        File.WriteAllText(Path.Combine(bin, "dotnet"), "#!/bin/sh\n[ \"$1\" = publish ] && exit 0\n{ pwd; printf '%s\\n' \"$@\"; } > \"$MEMORYWALK_STARTED\"\n");
        File.SetUnixFileMode(Path.Combine(bin, "dotnet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var start = new ProcessStartInfo("bash", [Path.Combine(repository, "run"), "--screenshot", "shot.png"]) { WorkingDirectory = caller };
        start.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        start.Environment["MEMORYWALK_STARTED"] = record;
        start.Environment["DISPLAY"] = ":0";

        using (var run = Process.Start(start)!)
        {
            Assert.True(run.WaitForExit(60_000));
            Assert.Equal(0, run.ExitCode);
        }

        Assert.Equal([caller, Path.Combine(repository, "src/MemoryWalk/bin/Release/ready/MemoryWalk.dll"), "--screenshot", "shot.png"], File.ReadAllLines(record));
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
