using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Security;
using System.Text;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// speech-dispatcher, the speech service screen readers use, through its SSIP socket: the text
/// is spoken in the visitor's own voice, rate and volume, and queued with the screen reader's
/// speech instead of over it. Commands wait for their answer (a local socket answers in well
/// under a millisecond, so a server that stays silent for <see cref="AnswerTime"/> has failed);
/// the server's notifications of a message's start and end, and of the marks it reaches (one
/// before each sentence), are read on a thread of their own and taken once a frame.
/// </summary>
public sealed class SpeechDispatcher : IDisposable
{
    public const string ServiceName = "speech-dispatcher";

    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(2);

    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly BlockingCollection<string> _answers = [];
    private readonly ConcurrentQueue<SpeechDispatcherEvent> _events = new();
    private readonly object _writing = new();
    private volatile bool _lost;

    private SpeechDispatcher(Socket socket, string address)
    {
        _socket = socket;
        _stream = new NetworkStream(socket, ownsSocket: false);
        Address = address;
        new Thread(Read) { IsBackground = true, Name = "speech-dispatcher" }.Start();
    }

    /// <summary>Where it was reached, as the log names it.</summary>
    public string Address { get; }

    /// <summary>
    /// The socket speech-dispatcher listens on for this user: SPEECHD_ADDRESS's
    /// "unix_socket:PATH" when set, otherwise its usual place in the runtime folder.
    /// </summary>
    public static string? SocketPath()
    {
        var address = Environment.GetEnvironmentVariable("SPEECHD_ADDRESS");
        if (!string.IsNullOrEmpty(address))
            return address.StartsWith("unix_socket:", StringComparison.Ordinal) ? address["unix_socket:".Length..] : null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return string.IsNullOrEmpty(runtime) ? null : Path.Combine(runtime, "speech-dispatcher", "speechd.sock");
    }

    /// <summary>A connection that has introduced itself and asked for notifications; null where no server answers (why says so).</summary>
    public static SpeechDispatcher? Connect(string? socketPath, out string why)
    {
        if (socketPath is null || !File.Exists(socketPath))
        {
            why = "no speech-dispatcher is running";
            return null;
        }
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        SpeechDispatcher? client = null;
        try
        {
            var connect = socket.ConnectAsync(new UnixDomainSocketEndPoint(socketPath));
            if (!connect.Wait(AnswerTime)) throw new IOException("it did not accept a connection");
            client = new SpeechDispatcher(socket, socketPath);
            client.Command("SET SELF CLIENT_NAME user:memorywalk:main");
            client.Command("SET SELF NOTIFICATION ALL on");
            // Said as text, not as a message: a new reading replaces the old, and the screen reader's own speech comes first.
            client.Command("SET SELF PRIORITY text");
            // The text goes as SSML, with a mark before each sentence; a synthesiser without SSML still reads the words.
            client.Command("SET SELF SSML_MODE on");
            why = "";
            return client;
        }
        catch (Exception e) when (e is IOException or SocketException or AggregateException or ObjectDisposedException)
        {
            why = $"speech-dispatcher at {socketPath} did not answer ({(e is AggregateException a ? a.InnerException?.Message : e.Message)})";
            if (client is not null) client.Dispose();
            else socket.Dispose();
            return null;
        }
    }

    /// <summary>
    /// Speaks the sentences in the language ("en", "pt"), in place of anything it was saying, with
    /// a mark named by its number before each (<see cref="SpeechDispatcherEventKind.Mark"/>); gives
    /// the message's number. A fault throws <see cref="IOException"/>.
    /// </summary>
    public int Speak(IReadOnlyList<string> sentences, string language)
    {
        Command("SET SELF LANGUAGE " + language);
        Command("SPEAK");
        var marked = sentences.Select((s, i) => $"<mark name=\"{i}\"/>{SecurityElement.Escape(s.ReplaceLineEndings(" "))}");
        // One line, which begins with a tag: never a line of just a dot, which would end the message.
        var answer = Command("<speak>" + string.Join(" ", marked) + "</speak>\r\n.");
        return int.TryParse(answer.Id, out var id) ? id : throw new IOException("speech-dispatcher queued the text without a message number");
    }

    public void Pause() => Command("PAUSE SELF");

    public void Resume() => Command("RESUME SELF");

    public void Stop() => Command("STOP SELF");

    /// <summary>The next notification, if one came; a lost connection comes as <see cref="SpeechDispatcherEventKind.Lost"/>.</summary>
    public bool TryTake(out SpeechDispatcherEvent e)
    {
        if (_events.TryDequeue(out e)) return true;
        if (!_lost) return false;
        e = new SpeechDispatcherEvent(SpeechDispatcherEventKind.Lost, 0);
        return true;
    }

    public void Dispose()
    {
        try
        {
            lock (_writing) _stream.Write("QUIT\r\n"u8);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // Gone already.
        }
        _socket.Dispose();
        _stream.Dispose();
    }

    /// <summary>Sends one command and waits for its final answer line; not a 2xx answer, or none, throws.</summary>
    private (string Id, string Line) Command(string command)
    {
        string? final;
        string id = "";
        lock (_writing)
        {
            try
            {
                _stream.Write(Encoding.UTF8.GetBytes(command + "\r\n"));
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                throw new IOException("the connection to speech-dispatcher was lost", e);
            }
            while (true)
            {
                if (!_answers.TryTake(out var line, AnswerTime)) throw new IOException(_lost ? "the connection to speech-dispatcher was lost" : $"speech-dispatcher did not answer \"{command.Split("\r\n")[0]}\"");
                // "225-12" then "225 OK MESSAGE QUEUED": the lines before the last carry values.
                if (line.Length > 3 && line[3] == '-')
                {
                    id = line[4..];
                    continue;
                }
                final = line;
                break;
            }
        }
        if (!final.StartsWith('2')) throw new IOException($"speech-dispatcher refused \"{command.Split("\r\n")[0]}\": {final}");
        return (id, final);
    }

    /// <summary>Sorts the server's lines into answers to commands and notifications (7xx), until the connection ends.</summary>
    private void Read()
    {
        var values = new List<string>();
        try
        {
            using var reader = new StreamReader(_stream, new UTF8Encoding(false));
            while (reader.ReadLine() is { } line)
            {
                if (line.Length < 4 || line[0] != '7')
                {
                    _answers.Add(line);
                    continue;
                }
                // "701-<message>", "701-<client>", "701 BEGIN"; "700-<message>", "700-<client>", "700-<mark>", "700 INDEX MARK".
                if (line[3] == '-')
                {
                    values.Add(line[4..]);
                    continue;
                }
                var kind = line[..3] switch
                {
                    "700" => SpeechDispatcherEventKind.Mark,
                    "701" => SpeechDispatcherEventKind.Begin,
                    "702" => SpeechDispatcherEventKind.End,
                    "703" => SpeechDispatcherEventKind.Cancelled,
                    _ => (SpeechDispatcherEventKind?)null,
                };
                if (kind is { } k && values.Count > 0 && int.TryParse(values[0], out var message))
                    _events.Enqueue(new SpeechDispatcherEvent(k, message, k == SpeechDispatcherEventKind.Mark && values.Count > 2 ? values[2] : null));
                values.Clear();
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The connection ended: seen as lost below.
        }
        _lost = true;
    }
}

public enum SpeechDispatcherEventKind { Begin, End, Cancelled, Lost, Mark }

/// <summary>A notification of speech-dispatcher about one message it was given; a mark's comes with the mark's name.</summary>
public readonly record struct SpeechDispatcherEvent(SpeechDispatcherEventKind Kind, int Message, string? Mark = null);
