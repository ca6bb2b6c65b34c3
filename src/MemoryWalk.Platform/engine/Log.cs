namespace MemoryWalk.Platform.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string text);
}

/// <summary>The log of one scene: free-form lines at three levels, written to every sink in order.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];

    public Log(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    /// <summary>Where the one line about a dropped sink goes: standard error, which no sink owns.</summary>
    public TextWriter FailureReport { get; set; } = Console.Error;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        for (var i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].Write(level, text);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A full disk or a closed pipe must not take the app down, nor loop back through the log.
                var sink = _sinks[i];
                _sinks.RemoveAt(i--);
                Report($"The log {sink} failed and is dropped: {e.Message}");
            }
        }
    }

    private void Report(string line)
    {
        try
        {
            FailureReport.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Standard error itself is gone: nowhere is left to say it.
        }
    }

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        _ => "[error] ",
    };
}

/// <summary>One line per entry on standard output (errors and warnings on standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public override string ToString() => "console";

    public void Write(LogLevel level, string text)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(Log.Prefix(level) + text);
    }
}

/// <summary>Appends every line to a file, flushed per line so a crash keeps what came before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        _writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string text) => _writer.WriteLine(Log.Prefix(level) + text);

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // What failed to flush was reported when it failed.
        }
    }

    public override string ToString() => $"file {Path}";
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines;

    public IEnumerable<string> Texts(LogLevel level) => _lines.Where(l => l.Level == level).Select(l => l.Text);

    public IEnumerable<string> Infos => Texts(LogLevel.Info);

    public IEnumerable<string> Warnings => Texts(LogLevel.Warning);

    public IEnumerable<string> Errors => Texts(LogLevel.Error);

    public void Write(LogLevel level, string text) => _lines.Add((level, text));

    public void Clear() => _lines.Clear();
}
