using System.Diagnostics;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Tests.Package;

/// <summary>
/// The Debian package from tools/make-deb.sh: lintian finds no error in it, it holds what a desktop
/// needs, and the program unpacked from it draws its title with no .NET on the PATH.
/// </summary>
public sealed class DebianPackageTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("memorywalk-deb-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [ToolFact("dpkg-dev, lintian and xvfb", "dpkg-deb", "dpkg-shlibdeps", "lintian", "strip", "xvfb-run")]
    public void The_package_passes_lintian_installs_a_desktop_program_and_runs_without_the_sdk()
    {
        var (made, printed, said) = Run("bash", [Path.Combine(Repository.Root, "tools", "make-deb.sh"), Path.Combine(_work, "out")]);
        Assert.True(made == 0, said);
        var deb = printed.Trim();

        var (lintian, _, findings) = Run("lintian", ["--fail-on", "error", deb]);
        Assert.True(lintian == 0, findings);

        var version = Field(deb, "Version");
        Assert.Equal(typeof(AppOptions).Assembly.GetName().Version!.ToString(3), version);
        Assert.Contains("libgl1", Field(deb, "Depends"));
        Assert.Contains("fonts-dejavu-core", Field(deb, "Depends"));
        Assert.Equal("espeak-ng", Field(deb, "Recommends").Split(',')[0]);
        Assert.Equal("gpsd", Field(deb, "Suggests"));

        var root = Path.Combine(_work, "root");
        Assert.Equal(0, Run("dpkg-deb", ["-x", deb, root]).Code);
        Assert.Equal("../lib/memorywalk/MemoryWalk", new FileInfo(Path.Combine(root, "usr/bin/memorywalk")).LinkTarget);
        foreach (var file in new[]
        {
            "usr/share/applications/memorywalk.desktop",
            "usr/share/metainfo/" + DesktopFilesTests.MetainfoName,
            "usr/share/icons/hicolor/scalable/apps/memorywalk.svg",
            "usr/share/icons/hicolor/48x48/apps/memorywalk.png",
            "usr/share/icons/hicolor/256x256/apps/memorywalk.png",
            "usr/lib/memorywalk/libraylib.so",
            "usr/lib/memorywalk/libSkiaSharp.so",
            "usr/lib/memorywalk/libe_sqlite3.so",
        })
        {
            Assert.True(File.Exists(Path.Combine(root, file)), file + " is not in the package");
        }

        // Only the programs the app itself runs are on its PATH: no dotnet, and no DOTNET_ variables.
        var bin = Directory.CreateDirectory(Path.Combine(_work, "bin")).FullName;
        foreach (var tool in new[] { "fc-match", "espeak-ng" })
        {
            if (ToolFactAttribute.OnPath(tool)) File.CreateSymbolicLink(Path.Combine(bin, tool), "/usr/bin/" + tool);
        }
        var shot = Path.Combine(_work, "title.png");
        var state = Path.Combine(_work, "state");
        var app = $"""exec env -i DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" HOME='{_work}' PATH='{bin}' XDG_CONFIG_HOME='{_work}/config' XDG_STATE_HOME='{state}' '{root}/usr/bin/memorywalk' --frames 30 --screenshot '{shot}' --data-dir '{_work}/data'""";
        var (ran, _, told) = Run("xvfb-run", ["-a", "-s", "-screen 0 1920x1920x24", "sh", "-c", app]);

        Assert.True(ran == 0, told);
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(shot), ImageCodec.DefaultMaxPixels, out var title, out var error), error);
        Assert.Equal((540, 960), (title.Width, title.Height));
        Assert.True(CountOf(title, Theme.Accent) > 1000, "the title's pin and button are not drawn");
        Assert.True(File.Exists(Path.Combine(state, "memorywalk", "memorywalk.log")));
    }

    private static int CountOf(DecodedImage image, Platform.Render.Color color)
    {
        var (r, g, b) = ((int)MathF.Round(color.R * 255), (int)MathF.Round(color.G * 255), (int)MathF.Round(color.B * 255));
        var count = 0;
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            if (Math.Abs(image.Rgba[i] - r) + Math.Abs(image.Rgba[i + 1] - g) + Math.Abs(image.Rgba[i + 2] - b) < 12) count++;
        }
        return count;
    }

    private static string Field(string deb, string name) => Run("dpkg-deb", ["-f", deb, name]).Output.Trim();

    /// <summary>The exit code, what the program printed on standard output, and all it said.</summary>
    private static (int Code, string Output, string All) Run(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, output + error.Result);
    }
}
