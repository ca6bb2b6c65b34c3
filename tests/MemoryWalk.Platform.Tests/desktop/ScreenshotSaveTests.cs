using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.Tests.IO;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Desktop;

public sealed class ScreenshotSaveTests
{
    private static Texture2D Frame()
    {
        var frame = new Texture2D(4, 3);
        frame.SetPixel(1, 2, new Color(1f, 0f, 0f));
        return frame;
    }

    [Theory]
    [InlineData("/dev/full")]
    [InlineData("/proc/nope/shot.png")]
    public void A_screenshot_that_cannot_be_written_is_one_error_line(string path)
    {
        var log = new LogCapture();

        var error = DesktopHost.TrySaveScreenshot(new Log(log), Frame(), path);

        Assert.StartsWith($"Could not save the screenshot to {path}: ", error);
        Assert.Equal([error], log.Errors);
    }

    [RootFact]
    public void A_screenshot_that_fills_the_disk_leaves_the_earlier_one_whole_and_no_temporary_file()
    {
        using var disk = MountedFolder.Tmpfs(512 * 1024);
        var path = Path.Combine(disk.Path, "shot.png");
        Assert.Null(DesktopHost.TrySaveScreenshot(new Log(), Frame(), path));
        var earlier = File.ReadAllBytes(path);
        disk.Fill();
        var large = new Texture2D(300, 300);
        var random = new Random(5);
        for (var i = 0; i < large.Pixels.Length; i++) large.Pixels[i] = (byte)random.Next(256);

        Assert.NotNull(DesktopHost.TrySaveScreenshot(new Log(), large, path));

        Assert.Equal(earlier, File.ReadAllBytes(path));
        Assert.Equal(["filler", "shot.png"], Directory.GetFiles(disk.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_screenshot_through_a_link_replaces_the_file_it_points_to_and_keeps_the_link()
    {
        var folder = Directory.CreateTempSubdirectory("memorywalk-shot-").FullName;
        try
        {
            var target = Path.Combine(folder, "target.png");
            var link = Path.Combine(folder, "shot.png");
            File.WriteAllBytes(target, [1, 2, 3]);
            File.CreateSymbolicLink(link, target);

            Assert.Null(DesktopHost.TrySaveScreenshot(new Log(), Frame(), link));

            Assert.Equal(FileKind.Link, FileKinds.Of(link));
            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(target), 100, out _, out _));
            Assert.Equal(["shot.png", "target.png"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_saved_screenshot_is_the_frame_as_a_png()
    {
        var path = Path.Combine(Path.GetTempPath(), $"memorywalk-shot-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Null(DesktopHost.TrySaveScreenshot(new Log(), Frame(), path));

            Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(path), 100, out var image, out _));
            Assert.Equal((4, 3), (image.Width, image.Height));
            Assert.Equal(Frame().Pixels, image.Rgba);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
