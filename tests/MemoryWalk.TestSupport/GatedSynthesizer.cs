using System.Collections.Concurrent;
using MemoryWalk.Platform.Device;

namespace MemoryWalk.TestSupport;

/// <summary>
/// A synthesiser that writes a silent WAV of a set length for each text, but only once the test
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

    /// <summary>Thrown by every synthesis when set, after a cut-off file, as a failed synthesiser would.</summary>
    public Exception? Failure { get; set; }

    /// <summary>Every request, in the order made: the plain text and the voice.</summary>
    public ConcurrentQueue<(string Text, string Voice)> Requests { get; } = new();

    /// <summary>Requests that were called off while they waited.</summary>
    public int Cancelled => _cancelled;

    private int _cancelled;

    public void Open() => _gate.TrySetResult();

    /// <summary>Later requests wait again.</summary>
    public void Close() => _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string VoiceFor(TextLanguage language) => language == TextLanguage.Portuguese ? PortugueseVoice : EnglishVoice;

    public async Task WriteWavAsync(string text, string voice, string wavPath, CancellationToken cancellation)
    {
        Requests.Enqueue((text, voice));
        try
        {
            await _gate.Task.WaitAsync(cancellation);
        }
        catch (OperationCanceledException)
        {
            Interlocked.Increment(ref _cancelled);
            throw;
        }
        if (Failure is not null)
        {
            File.WriteAllBytes(wavPath, TestWav.Bytes(Seconds)[..100]);
            throw Failure;
        }
        TestWav.Write(wavPath, Seconds);
    }
}
