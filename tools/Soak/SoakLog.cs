using System.Text.RegularExpressions;
using MemoryWalk.Platform.Engine;

namespace Soak;

/// <summary>
/// Counts the log instead of keeping it, so a long run's memory is the app's own: warnings by
/// cause (the text with its numbers taken out), errors by cause, and the first few in full.
/// </summary>
internal sealed partial class SoakLog : ILogSink
{
    public Dictionary<string, int> Warnings { get; } = [];

    public Dictionary<string, int> Errors { get; } = [];

    /// <summary>Errors that are a handler or routine that threw.</summary>
    public int HandlerExceptions { get; private set; }

    public List<string> FirstErrors { get; } = [];

    public int Infos { get; private set; }

    public void Write(LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Info:
                Infos++;
                break;
            case LogLevel.Warning:
                Count(Warnings, text);
                break;
            default:
                Count(Errors, text);
                if (text.Contains(" failed: ", StringComparison.Ordinal)) HandlerExceptions++;
                if (FirstErrors.Count < 5) FirstErrors.Add(text);
                break;
        }
    }

    private static void Count(Dictionary<string, int> causes, string text)
    {
        var firstLine = text.Split('\n')[0];
        var cause = Numbers().Replace(firstLine.Length > 120 ? firstLine[..120] : firstLine, "#");
        causes[cause] = causes.GetValueOrDefault(cause) + 1;
    }

    [GeneratedRegex(@"-?\d+([.,]\d+)?")]
    private static partial Regex Numbers();
}
