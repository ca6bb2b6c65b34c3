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

    public Stream Speak(string text, string voice)
    {
        Requests.Enqueue((text, voice));
        var wav = TestWav.Bytes(Seconds);
        return new Output(this, CutShortAt is { } cut ? wav[..cut] : wav);
    }

    /// <summary>The reading's bytes, once the gate opens, in pieces as a pipe gives them.</summary>
    private sealed class Output(GatedSynthesizer synthesizer, byte[] wav) : Stream
    {
        private const int Piece = 4096;
        private int _at;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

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
            if (synthesizer.Failure is { } failure && _at >= 100) throw failure;
            var count = Math.Min(Math.Min(buffer.Length, Piece), (synthesizer.Failure is null ? wav.Length : 100) - _at);
            wav.AsSpan(_at, count).CopyTo(buffer.Span);
            _at += count;
            return count;
        }

        public override void Flush() { }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
