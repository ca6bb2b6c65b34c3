using System.Text;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// Reads lines from a peer's stream, none longer than a cap: a peer that never sends a newline
/// cannot make the reader hold more than the cap.
/// </summary>
internal sealed class BoundedLineReader(Stream stream, int maxChars)
{
    private readonly StreamReader _reader = new(stream, Encoding.UTF8);
    private readonly char[] _buffer = new char[4096];
    private readonly StringBuilder _line = new();
    private int _start;
    private int _end;

    /// <summary>The next line without its line break, or null at the end of the stream.</summary>
    /// <exception cref="LineTooLongException">The line runs past the cap; the rest of the stream is not to be trusted.</exception>
    public async Task<string?> ReadLineAsync(CancellationToken token)
    {
        while (true)
        {
            var newline = Array.IndexOf(_buffer, '\n', _start, _end - _start);
            var taken = (newline < 0 ? _end : newline) - _start;
            if (_line.Length + taken > maxChars)
            {
                _line.Append(_buffer, _start, Math.Min(taken, 100));
                throw new LineTooLongException(maxChars, _line.ToString());
            }
            _line.Append(_buffer, _start, taken);
            if (newline >= 0)
            {
                _start = newline + 1;
                if (_line.Length > 0 && _line[^1] == '\r') _line.Length--;
                var line = _line.ToString();
                _line.Clear();
                return line;
            }
            _start = 0;
            _end = await _reader.ReadAsync(_buffer, token).ConfigureAwait(false);
            if (_end == 0)
            {
                if (_line.Length == 0) return null;
                var last = _line.ToString();
                _line.Clear();
                return last;
            }
        }
    }
}

internal sealed class LineTooLongException(int maxChars, string head)
    : IOException($"a line longer than {maxChars} characters")
{
    /// <summary>The line's beginning, for the log.</summary>
    public string Head { get; } = head;
}
