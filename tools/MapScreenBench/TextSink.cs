using MemoryWalk.Platform.Engine;

namespace MapScreenBench;

/// <summary>Writes every line as the console sink does, to any writer.</summary>
internal sealed class TextSink(TextWriter writer) : ILogSink
{
    public void Write(LogLevel level, string text) => writer.WriteLine(Log.Prefix(level) + text);
}
