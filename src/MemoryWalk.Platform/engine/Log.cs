namespace MemoryWalk.Platform.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string text);

    /// <summary>Writes out whatever the sink holds back; the scene calls it once a frame.</summary>
    void Flush() { }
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

    public void Write(LogLevel level, string text) => EachSink((level, text), static (sink, line) => sink.Write(line.level, line.text));

    /// <summary>Has every sink write out what it holds; one that fails is dropped, as in <see cref="Write"/>.</summary>
    public void Flush() => EachSink(0, static (sink, _) => sink.Flush());

    private void EachSink<T>(T state, Action<ILogSink, T> act)
    {
        for (var i = 0; i < _sinks.Count; i++)
        {
            try
            {
                act(_sinks[i], state);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                Drop(i--, e);
            }
        }
    }

    // A full disk or a closed pipe must not take the app down, nor loop back through the log.
    private void Drop(int index, Exception e)
    {
        var sink = _sinks[index];
        _sinks.RemoveAt(index);
        Report($"The log {sink} failed and is dropped: {e.Message}");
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

/// <summary>
/// One line per entry on standard output (errors and warnings on standard error). Info lines are
/// held until the frame ends, a warning or error comes (they go out first, so the order stays) or
/// the process exits: a dragged map logs dozens a frame, and a system call each costs the frame.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _output;
    private readonly TextWriter? _errors;
    private readonly System.Text.StringBuilder _held = new();
    private readonly Lock _lock = new();

    /// <param name="output">Where info lines go; standard output when left out.</param>
    /// <param name="errors">Where warnings and errors go; standard error when left out.</param>
    public ConsoleLogSink(TextWriter? output = null, TextWriter? errors = null)
    {
        _output = output;
        _errors = errors;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAtExit();
        // The lines just before a crash tell most about it.
        AppDomain.CurrentDomain.UnhandledException += (_, _) => FlushAtExit();
    }

    public override string ToString() => "console";

    public void Write(LogLevel level, string text)
    {
        lock (_lock)
        {
            if (level == LogLevel.Info)
            {
                _held.Append(Log.Prefix(level)).Append(text).Append(Environment.NewLine);
                return;
            }
            Flush();
            (_errors ?? Console.Error).WriteLine(Log.Prefix(level) + text);
        }
    }

    private void FlushAtExit()
    {
        try
        {
            Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Standard output is gone: nowhere is left to write them.
        }
    }

    public void Flush()
    {
        lock (_lock)
        {
            if (_held.Length == 0) return;
            var output = _output ?? Console.Out;
            output.Write(_held);
            output.Flush();
            _held.Clear();
        }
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
