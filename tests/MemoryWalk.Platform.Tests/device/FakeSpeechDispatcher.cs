using System.Net.Sockets;
using System.Text;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>
/// A stand-in for speech-dispatcher on a Unix socket that misbehaves as a test asks: each line
/// it gets (a message's text as one) goes to <paramref name="answer"/>, which gives the lines to
/// send back, or null to hang up.
/// </summary>
internal sealed class FakeSpeechDispatcher : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-fakespeechd-").FullName;
    private readonly Socket _listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    private readonly Func<string, string[]?> _answer;
    private Socket? _client;

    public FakeSpeechDispatcher(Func<string, string[]?> answer)
    {
        _answer = answer;
        Socket = Path.Combine(_folder, "speechd.sock");
        _listener.Bind(new UnixDomainSocketEndPoint(Socket));
        _listener.Listen();
        _ = Task.Run(Serve);
    }

    public string Socket { get; }

    /// <summary>The usual answers of a server that works, for the commands a test leaves alone.</summary>
    public static string[] Usual(string line) => line switch
    {
        "SPEAK" => ["230 OK RECEIVING DATA"],
        _ when line.EndsWith("\r\n.", StringComparison.Ordinal) || line == "." => ["225-1", "225 OK MESSAGE QUEUED"],
        _ => ["200 OK"],
    };

    /// <summary>Ends the connection as a server that crashed would.</summary>
    public void HangUp()
    {
        _listener.Dispose();
        _client?.Dispose();
    }

    public void Dispose()
    {
        HangUp();
        Directory.Delete(_folder, recursive: true);
    }

    private async Task Serve()
    {
        try
        {
            using var client = _client = await _listener.AcceptAsync();
            using var stream = new NetworkStream(client);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var receiving = false;
            var text = new StringBuilder();
            while (await reader.ReadLineAsync() is { } line)
            {
                // A message's lines come as one, ending with its dot.
                if (receiving && line != ".")
                {
                    text.Append(line).Append("\r\n");
                    continue;
                }
                var whole = receiving ? text + "." : line;
                receiving = line == "SPEAK";
                text.Clear();
                if (_answer(whole) is not { } lines) return;
                if (lines.Length > 0) await stream.WriteAsync(Encoding.UTF8.GetBytes(string.Join("", lines.Select(l => l + "\r\n"))));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            // The test is over.
        }
    }
}
