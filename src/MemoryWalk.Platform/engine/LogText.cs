using System.Text;

namespace MemoryWalk.Platform.Engine;

/// <summary>Text from a peer (a server's reason phrase, gpsd's messages) made fit for one log line.</summary>
public static class LogText
{
    /// <summary>Control characters (line breaks, terminal escapes) become U+FFFD, so the text cannot forge lines.</summary>
    public static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var safe = new StringBuilder(text.Length);
        foreach (var c in text) safe.Append(char.IsControl(c) ? '\uFFFD' : c);
        return safe.ToString();
    }
}
