using System.Text;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// The log every run keeps in the state folder, so a run started from the desktop's menu leaves
/// one to send: memorywalk.log is this run's, memorywalk.log.1 and .2 the two before it. Each
/// stops at 5 MiB with a line saying so (keeping room for a crash report), and a crash's report
/// goes at its end. Lines have the console's text.
/// </summary>
public sealed class KeptLogSink : ILogSink, IDisposable
{
    public const string FileName = "memorywalk.log";

    /// <summary>This run and the ones before it.</summary>
    public const int KeptRuns = 3;

    public const long MaxBytes = 5 * 1024 * 1024;

    /// <summary>Held back from the lines for a crash's report, which tells most.</summary>
    private const long CrashReserve = 64 * 1024;

    private static readonly Encoding Utf8 = new UTF8Encoding(false);

    private readonly FileStream _file;
    private readonly Lock _lock = new();
    private bool _full;

    private KeptLogSink(string path, FileStream file)
    {
        Path = path;
        _file = file;
    }

    public string Path { get; }

    /// <summary>
    /// Moves the older runs' logs along (the oldest goes) and starts this run's in
    /// <paramref name="folder"/>, made if missing. A folder that takes no files gives one line on
    /// <paramref name="errors"/> and no kept log: the app runs on without one.
    /// </summary>
    public static KeptLogSink? Open(string folder, TextWriter errors)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            for (var run = KeptRuns - 1; run >= 1; run--)
            {
                var older = run == 1 ? path : $"{path}.{run - 1}";
                if (File.Exists(older) || new FileInfo(older).LinkTarget is not null) File.Move(older, $"{path}.{run}", overwrite: true);
            }
            // A new file of our own: never one that a link or another run put under the name meanwhile.
            return new KeptLogSink(path, new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The log cannot be kept in {path}: {e.Message}");
            return null;
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (_lock)
        {
            if (_full) return;
            var line = Utf8.GetBytes(Log.Prefix(level) + text + Environment.NewLine);
            if (_file.Position + line.Length > MaxBytes - CrashReserve)
            {
                _full = true;
                line = Utf8.GetBytes(Log.Prefix(LogLevel.Warning) + $"The kept log stops here at {MaxBytes / (1024 * 1024)} MiB; the rest of this run is on the console only." + Environment.NewLine);
            }
            _file.Write(line);
            _file.Flush();
        }
    }

    /// <summary>
    /// Writes what the app died of at the end of the log, within its size, flushed to the disk, and
    /// tells <paramref name="errors"/> where the report is.
    /// </summary>
    public void ReportCrash(object exception, TextWriter errors)
    {
        try
        {
            lock (_lock)
            {
                var report = Utf8.GetBytes(Log.Prefix(LogLevel.Error) + "MemoryWalk stopped on an error it did not expect:" + Environment.NewLine + exception + Environment.NewLine);
                _file.Write(report, 0, (int)Math.Clamp(MaxBytes - _file.Position, 0, report.Length));
                _file.Flush(flushToDisk: true);
            }
            errors.WriteLine($"MemoryWalk stopped on an error it did not expect; the report is in {Path}");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            errors.WriteLine($"MemoryWalk stopped on an error it did not expect, and its report could not be kept in {Path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        try
        {
            _file.Dispose();
        }
        catch (IOException)
        {
            // What failed to flush was reported when it failed.
        }
    }

    public override string ToString() => $"kept file {Path}";
}
