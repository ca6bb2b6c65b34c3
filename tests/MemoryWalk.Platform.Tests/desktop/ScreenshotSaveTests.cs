using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Render;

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
