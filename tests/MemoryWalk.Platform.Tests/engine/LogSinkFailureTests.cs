using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests.Engine;

public sealed class LogSinkFailureTests
{
    [Fact]
    public void A_log_file_on_a_full_device_is_dropped_with_one_line_and_the_other_sinks_go_on()
    {
        var capture = new LogCapture();
        var report = new StringWriter();
        using var full = new FileLogSink("/dev/full");
        var log = new Log(full, capture) { FailureReport = report };

        log.Info("first");
        log.Error("a handler threw");
        log.Warning("third");

        Assert.Equal(["first", "a handler threw", "third"], capture.Lines.Select(l => l.Text));
        var line = Assert.Single(report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The log file /dev/full failed and is dropped: ", line);
    }

    [Fact]
    public void A_console_whose_output_is_gone_is_dropped_when_its_held_lines_go_out()
    {
        var capture = new LogCapture();
        var report = new StringWriter();
        var closed = new StringWriter();
        closed.Dispose();
        var scene = new Scene(new Log(new ConsoleLogSink(closed, closed), capture) { FailureReport = report });

        scene.Log.Info("held");
        scene.Step(1f / 60f);
        scene.Log.Info("later");
        scene.Step(1f / 60f);

        Assert.Equal(["held", "later"], capture.Lines.Select(l => l.Text));
        var line = Assert.Single(report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The log console failed and is dropped: ", line);
    }
}
