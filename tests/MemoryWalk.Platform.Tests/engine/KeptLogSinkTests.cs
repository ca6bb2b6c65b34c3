using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Tests.IO;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Engine;

/// <summary>The log each run keeps in the state folder: the last three runs, each bounded, a crash's report at the end.</summary>
public sealed class KeptLogSinkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Directory.CreateTempSubdirectory("memorywalk-state-").FullName, "memorywalk");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true);

    private string LogFile(string suffix = "") => Path.Combine(_folder, KeptLogSink.FileName + suffix);

    [Fact]
    public void Each_run_starts_a_new_log_and_the_two_before_it_are_kept()
    {
        for (var run = 1; run <= 4; run++)
        {
            using var sink = KeptLogSink.Open(_folder, TextWriter.Null)!;
            new Log(sink).Info($"run {run}, -9.14000,38.71000");
        }

        Assert.Equal("[info] run 4, -9.14000,38.71000" + Environment.NewLine, File.ReadAllText(LogFile()));
        Assert.Equal("[info] run 3, -9.14000,38.71000" + Environment.NewLine, File.ReadAllText(LogFile(".1")));
        Assert.Equal("[info] run 2, -9.14000,38.71000" + Environment.NewLine, File.ReadAllText(LogFile(".2")));
        Assert.Equal(3, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void A_log_stops_at_its_size_with_a_line_saying_so_and_a_crash_report_still_fits()
    {
        using var sink = KeptLogSink.Open(_folder, TextWriter.Null)!;
        var log = new Log(sink);
        var line = new string('x', 1000);
        for (var i = 0; i < 6000; i++) log.Warning(line);
        sink.ReportCrash(new InvalidOperationException("the last straw"), TextWriter.Null);

        var lines = File.ReadAllLines(LogFile());
        Assert.InRange(new FileInfo(LogFile()).Length, KeptLogSink.MaxBytes - 128 * 1024, KeptLogSink.MaxBytes);
        Assert.Equal("[warning] The kept log stops here at 5 MiB; the rest of this run is on the console only.", lines[^3]);
        Assert.Equal("[error] MemoryWalk stopped on an error it did not expect:", lines[^2]);
        Assert.Equal("System.InvalidOperationException: the last straw", lines[^1]);
    }

    [Fact]
    public void A_crash_report_says_on_standard_error_where_it_is()
    {
        using var sink = KeptLogSink.Open(_folder, TextWriter.Null)!;
        new Log(sink).Info("before the crash");
        var errors = new StringWriter();

        sink.ReportCrash(new IndexOutOfRangeException("no such site"), errors);

        Assert.Equal($"MemoryWalk stopped on an error it did not expect; the report is in {LogFile()}" + Environment.NewLine, errors.ToString());
        Assert.Equal(["[info] before the crash", "[error] MemoryWalk stopped on an error it did not expect:", "System.IndexOutOfRangeException: no such site"], File.ReadAllLines(LogFile()));
    }

    [Fact]
    public void A_link_in_place_of_the_log_is_moved_along_and_what_it_points_at_is_not_written()
    {
        Directory.CreateDirectory(_folder);
        var elsewhere = Path.Combine(Path.GetDirectoryName(_folder)!, "elsewhere.txt");
        File.WriteAllText(elsewhere, "not a log");
        File.CreateSymbolicLink(LogFile(), elsewhere);

        using (var sink = KeptLogSink.Open(_folder, TextWriter.Null)!) new Log(sink).Info("a run");

        Assert.Equal("not a log", File.ReadAllText(elsewhere));
        Assert.Null(new FileInfo(LogFile()).LinkTarget);
        Assert.Equal("[info] a run" + Environment.NewLine, File.ReadAllText(LogFile()));
    }

    [RootFact]
    public void A_state_folder_that_takes_no_files_leaves_the_run_without_a_kept_log_and_says_so_once()
    {
        using var mount = MountedFolder.Tmpfs(64 * 1024);
        var folder = Path.Combine(mount.Path, "memorywalk");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, KeptLogSink.FileName), "the last run");
        mount.RemountReadOnly();
        var errors = new StringWriter();

        Assert.Null(KeptLogSink.Open(folder, errors));

        Assert.StartsWith($"The log cannot be kept in {Path.Combine(folder, KeptLogSink.FileName)}: ", Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("the last run", File.ReadAllText(Path.Combine(folder, KeptLogSink.FileName)));
    }
}
