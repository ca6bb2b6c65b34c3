using System.Collections.Concurrent;
using MemoryWalk.Platform.Device;

namespace MemoryWalk.TestSupport;

/// <summary>
/// A synthesiser that gives a silent WAV of a set length for each text, but only once the test
/// opens its gate, so the time a reading spends being made is the test's to choose.
/// </summary>
public sealed class GatedSynthesizer : ISpeechSynthesizer
{
    public const string EnglishVoice = "test-en";
    public const string PortugueseVoice = "test-pt";

    private TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public GatedSynthesizer(bool open = false)
    {
        if (open) Open();
    }

    /// <summary>Length of each reading it makes.</summary>
    public double Seconds { get; set; } = 3;

    /// <summary>Thrown by every synthesis when set, after the first bytes, as a failed synthesiser would.</summary>
    public Exception? Failure { get; set; }

    /// <summary>When set, each reading ends well after this many bytes, short of what its header promises.</summary>
    public int? CutShortAt { get; set; }

    /// <summary>Every request, in the order made: the plain text and the voice.</summary>
    public ConcurrentQueue<(string Text, string Voice)> Requests { get; } = new();

    /// <summary>Requests that were called off while they waited.</summary>
    public int Cancelled => _cancelled;

    private int _cancelled;

    public void Open() => _gate.TrySetResult();

    /// <summary>Later requests wait again.</summary>
    public void Close() => _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string VoiceFor(TextLanguage language) => language == TextLanguage.Portuguese ? PortugueseVoice : EnglishVoice;

    /// <summary>The pace of each request, in order.</summary>
    public ConcurrentQueue<int> Rates { get; } = new();

    public Stream Speak(string text, string voice, int wordsPerMinute = EspeakSynthesizer.WordsPerMinute)
    {
        Rates.Enqueue(wordsPerMinute);
        Requests.Enqueue((text, voice));
        var wav = TestWav.Bytes(Seconds);
        return new Output(this, CutShortAt is { } cut ? wav[..cut] : wav);
    }

    /// <summary>The reading's bytes, once the gate opens, in pieces as a pipe gives them.</summary>
    private sealed class Output(GatedSynthesizer synthesizer, byte[] wav) : MemoryStream(wav, writable: false)
    {
        private const int Piece = 4096;

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            try
            {
                await synthesizer._gate.Task.WaitAsync(cancellationToken);
            }
            catch (OperationCanceledException)
            {
                Interlocked.Increment(ref synthesizer._cancelled);
                throw;
            }
            // A failing synthesiser gives its first bytes, then fails.
            if (synthesizer.Failure is { } failure && Position >= 100) throw failure;
            var limit = synthesizer.Failure is null ? Piece : (int)(100 - Position);
            return await base.ReadAsync(buffer[..Math.Min(buffer.Length, limit)], cancellationToken);
        }
    }
}
