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
}
