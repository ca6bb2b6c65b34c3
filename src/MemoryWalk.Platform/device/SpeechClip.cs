using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// A reading's samples as they come in: the reading's worker adds them while the synthesiser (or a
/// cached file) gives them, and the audio sink takes them on the main thread, in whole frames,
/// from the first ones on. It knows where each sentence of the text starts, as far as they have come.
/// </summary>
public sealed class SpeechClip(WavHeader format)
{
    /// <summary>Sound a reading has in before it starts playing: the audio device's two buffers' worth, so it starts without a gap.</summary>
    public const double StartSeconds = 0.2;

    private readonly Lock _lock = new();
    private byte[] _data = new byte[64 * 1024];
    private int _length;
    private int _taken;
    private volatile bool _complete;
    // In bytes, in order: where each sentence's samples begin.
    private readonly List<int> _sentences = [];

    /// <summary>The samples' format; its size is what the header said, not what came.</summary>
    public WavHeader Format { get; } = format;

    /// <summary>Every sample is in: the synthesiser has finished, or the file was read to its end.</summary>
    public bool IsComplete => _complete;

    /// <summary>Sample bytes in so far.</summary>
    public int Length
    {
        get
        {
            lock (_lock) return _length;
        }
    }

    /// <summary>How long the samples in so far last.</summary>
    public double Seconds => Length / (double)Format.BytesPerSecond;

    /// <summary>How far into the samples the next are taken from, in seconds.</summary>
    public double TakenSeconds
    {
        get
        {
            lock (_lock) return _taken / (double)Format.BytesPerSecond;
        }
    }

    /// <summary>Sentences whose samples have begun to come in.</summary>
    public int SentenceCount
    {
        get
        {
            lock (_lock) return _sentences.Count;
        }
    }

    /// <summary>Where sentence <paramref name="sentence"/> begins, in seconds; it must have begun to come in.</summary>
    public double SentenceStart(int sentence)
    {
        lock (_lock) return _sentences[sentence] / (double)Format.BytesPerSecond;
    }

    /// <summary>The sentence heard <paramref name="seconds"/> into the reading: the last to begin by then; -1 before the first.</summary>
    public int SentenceAt(double seconds)
    {
        var at = (long)Math.Round(seconds * Format.BytesPerSecond);
        lock (_lock)
        {
            var found = _sentences.BinarySearch((int)Math.Clamp(at, 0, int.MaxValue));
            return found >= 0 ? LastAt(found) : ~found - 1;
        }
    }

    /// <summary>Whole frames in and not yet taken, in bytes.</summary>
    public int Available
    {
        get
        {
            lock (_lock) return WholeFrames(_length - _taken);
        }
    }

    /// <summary>Takes up to <paramref name="into"/>'s length in whole frames; gives how many bytes it took.</summary>
    public int Take(Span<byte> into)
    {
        lock (_lock)
        {
            var count = WholeFrames(Math.Min(into.Length, _length - _taken));
            _data.AsSpan(_taken, count).CopyTo(into);
            _taken += count;
            return count;
        }
    }

    /// <summary>Moves where the next samples are taken from by this many seconds, within what has come in.</summary>
    public void Seek(double seconds)
    {
        lock (_lock)
        {
            var to = Math.Clamp(_taken + (long)Math.Round(seconds * Format.BytesPerSecond), 0, _length);
            _taken = WholeFrames((int)to);
        }
    }

    /// <summary>The whole reading as a WAV file with its true sizes, once it is complete.</summary>
    public byte[] ToWav()
    {
        if (!IsComplete) throw new InvalidOperationException("The reading is not complete.");
        lock (_lock) return WavWriter.Bytes(Format, _data.AsSpan(0, _length), Frames());
    }

    /// <summary>The next samples to come in are the next sentence's.</summary>
    internal void BeginSentence()
    {
        lock (_lock) _sentences.Add(_length);
    }

    /// <summary>Where the sentences of samples read from a file begin, in sample frames.</summary>
    internal void BeginSentences(IEnumerable<int> frames)
    {
        lock (_lock) _sentences.AddRange(frames.Select(f => f * Format.FrameBytes));
    }

    private int[] Frames() => [.. _sentences.Select(b => b / Format.FrameBytes)];

    /// <summary>A sentence with no samples begins where the next does: the last of those at one place is the one heard.</summary>
    private int LastAt(int found)
    {
        while (found + 1 < _sentences.Count && _sentences[found + 1] == _sentences[found]) found++;
        return found;
    }

    internal void Append(ReadOnlySpan<byte> samples)
    {
        lock (_lock)
        {
            if (_length + samples.Length > _data.Length) Array.Resize(ref _data, Math.Max(_data.Length * 2, _length + samples.Length));
            samples.CopyTo(_data.AsSpan(_length));
            _length += samples.Length;
        }
    }

    internal void Complete() => _complete = true;

    private int WholeFrames(int bytes) => bytes - bytes % Format.FrameBytes;
}
