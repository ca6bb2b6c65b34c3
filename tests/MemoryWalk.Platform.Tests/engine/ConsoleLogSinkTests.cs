using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests.Engine;

public sealed class ConsoleLogSinkTests
{
    [Fact]
    public void Info_lines_wait_for_the_frame_end_and_a_warning_or_error_sends_them_first()
    {
        // One writer for both streams, as a terminal shows them.
        var screen = new StringWriter();
        var scene = new Scene(new Log(new ConsoleLogSink(screen, screen)));

        scene.Log.Info("first");
        scene.Log.Info("second");
        Assert.Equal("", screen.ToString());

        scene.Log.Warning("careful");
        scene.Log.Info("third");
        scene.Log.Error("broken");
        scene.Log.Info("fourth");
        Assert.Equal(Lines("[info] first", "[info] second", "[warning] careful", "[info] third", "[error] broken"), screen.ToString());

        scene.Step(1f / 60f);
        Assert.Equal(Lines("[info] first", "[info] second", "[warning] careful", "[info] third", "[error] broken", "[info] fourth"), screen.ToString());
    }

    private static string Lines(params string[] lines) => string.Concat(lines.Select(l => l + Environment.NewLine));
}
