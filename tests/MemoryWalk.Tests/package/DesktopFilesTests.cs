using System.Diagnostics;
using System.Xml.Linq;

namespace MemoryWalk.Tests.Package;

/// <summary>The launcher entry and the AppStream description the package installs pass the desktop's own checks.</summary>
public sealed class DesktopFilesTests
{
    public const string MetainfoName = "io.github.memorywalk.MemoryWalk.metainfo.xml";

    private static string PackageFile(string name) => Path.Combine(Repository.Root, "tools", "package", name);

    [ToolFact("appstream", "appstreamcli")]
    public void The_appstream_description_validates()
    {
        var (code, output) = Run("appstreamcli", "validate", "--no-net", PackageFile(MetainfoName));

        Assert.True(code == 0, output);
    }

    [ToolFact("desktop-file-utils", "desktop-file-validate")]
    public void The_launcher_entry_validates()
    {
        var (code, output) = Run("desktop-file-validate", PackageFile("memorywalk.desktop"));

        Assert.True(code == 0 && output.Length == 0, output);
    }

    [Fact]
    public void The_newest_release_described_is_the_projects_version()
    {
        var props = XDocument.Load(Path.Combine(Repository.Root, "Directory.Build.props"));
        var version = props.Descendants("Version").Single().Value;
        var metainfo = XDocument.Load(PackageFile(MetainfoName));

        Assert.Equal(version, metainfo.Descendants("release").First().Attribute("version")!.Value);
    }

    private static (int Code, string Output) Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd() + error.Result;
        process.WaitForExit();
        return (process.ExitCode, output.Trim());
    }
}
