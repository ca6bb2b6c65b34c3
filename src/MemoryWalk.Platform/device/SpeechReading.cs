using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// One reading as it comes: the WAV from the synthesiser's output, sentence by sentence, or from a
/// cached file, goes into a <see cref="Clip"/> as it is read, so playing starts with the first samples while the rest is
/// still being made. A new reading is kept in the cache once the synthesiser has finished well and
/// every sample its header promised came; one called off or cut short is not kept, and leaves no file.
/// </summary>
public sealed class SpeechReading : IDisposable
{
    private const int ChunkBytes = 16 * 1024;

    private readonly CancellationTokenSource _cancel = new();
    private readonly byte[] _buffer = new byte[ChunkBytes];
    private volatile SpeechClip? _clip;

    private SpeechReading(IReadOnlyList<string> sentences, Func<string, Stream> speak, Action<SpeechClip> keep, Action firstSamples)
    {
        var token = _cancel.Token;
        Done = Task.Run(() => CalledOff(cancel => SynthesiseAsync(sentences, speak, keep, firstSamples, cancel), token), token);
    }

    private SpeechReading(Stream file)
    {
        try
        {
            // A cached reading starts in the frame it is asked for: its start is one read away.
            _clip = Start(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        var clip = _clip;
        var token = _cancel.Token;
        Done = Task.Run(() => CalledOff(async cancel =>
        {
            await using var _ = file;
            await ReadRestAsync(clip, file, cancel);
        }, token), token);
    }

    /// <summary>The samples, once the first <see cref="SpeechClip.StartSeconds"/> of them are in (or all, if fewer); null before.</summary>
    public SpeechClip? Clip => _clip;

    /// <summary>Ends when every sample is in; faults when the synthesis or the file failed, is cancelled when called off.</summary>
    public Task Done { get; }

    /// <summary>Why a finished new reading was not kept for next time; null when it was.</summary>
    public string? NotKept { get; private set; }

    /// <summary>
    /// Reads the sentences one after the other as <paramref name="speak"/> makes each, on a worker,
    /// into one clip that knows where each begins: <paramref name="firstSamples"/> is called there
    /// once <see cref="Clip"/> is set, and <paramref name="keep"/> with the whole reading. Made one
    /// by one, the first sentence plays as soon as it alone is made; the sentences together last as
    /// long as the text made at once (espeak-ng ends each with the pause it puts between them).
    /// </summary>
    public static SpeechReading Synthesise(IReadOnlyList<string> sentences, Func<string, Stream> speak, Action<SpeechClip> keep, Action firstSamples) =>
        new(sentences, speak, keep, firstSamples);

    /// <summary>
    /// A cached reading, whose <see cref="Clip"/> is set before this returns; the rest is read on a
    /// worker. A file that is no WAV is an <see cref="InvalidDataException"/>.
    /// </summary>
    public static SpeechReading FromFile(string path) => new(File.OpenRead(path));

    /// <summary>Calls the reading off: the synthesiser ends, and nothing is kept.</summary>
    public void Dispose()
    {
        _cancel.Cancel();
        // The worker still holds the token's registration; the token goes when the worker ends.
        Done.ContinueWith(_ => _cancel.Dispose(), TaskScheduler.Default);
    }

    private static async Task CalledOff(Func<CancellationToken, Task> read, CancellationToken cancel)
    {
        try
        {
            await read(cancel);
        }
        catch (Exception e) when (cancel.IsCancellationRequested && e is not OperationCanceledException)
        {
            // Ending the synthesiser under a read fails the read: that is the calling off.
            throw new OperationCanceledException(cancel);
        }
    }

    private async Task SynthesiseAsync(IReadOnlyList<string> sentences, Func<string, Stream> speak, Action<SpeechClip> keep, Action firstSamples, CancellationToken cancel)
    {
        SpeechClip? clip = null;
        foreach (var sentence in sentences)
        {
            // Called off between two sentences: the next synthesiser is not started.
            cancel.ThrowIfCancellationRequested();
            await using var stream = speak(sentence);
            // Disposing the synthesiser's output ends the synthesiser, which also ends a read waiting on it.
            await using var stop = cancel.Register(stream.Dispose);
            var (header, head, filled) = await HeaderAsync(stream, cancel);
            clip ??= new SpeechClip(header);
            if ((header.SampleRate, header.Channels, header.BitsPerSample) != (clip.Format.SampleRate, clip.Format.Channels, clip.Format.BitsPerSample))
                throw new InvalidDataException("The synthesiser changed the sound's format from one sentence to the next.");
            var before = clip.Length;
            clip.BeginSentence();
            clip.Append(head.AsSpan(header.DataOffset, filled - header.DataOffset));
            ShowIfStarted(clip, firstSamples);
            await ReadToEndAsync(clip, stream, cancel, firstSamples);
            if (!WavHeader.IsUnknownSize(header.DataBytes) && clip.Length - before != header.DataBytes)
                NotKept ??= $"the synthesiser gave {clip.Length - before} of the {header.DataBytes} bytes its header promised";
        }
        if (clip is null) throw new InvalidDataException("The reading has no sentences.");
        Completed(clip, firstSamples);
        if (NotKept is not null) return;
        try
        {
            keep(clip);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NotKept = e.Message;
        }
    }

    /// <summary>Reads a WAV's header as it comes from a pipe: the header, and the bytes read so far, which may reach into the samples.</summary>
    private async Task<(WavHeader Header, byte[] Head, int Filled)> HeaderAsync(Stream stream, CancellationToken cancel)
    {
        var filled = 0;
        var head = _buffer;
        WavHeader header;
        while (!WavHeader.TryParse(head.AsSpan(0, filled), out header))
        {
            if (filled == head.Length) Array.Resize(ref head, Math.Min(head.Length * 2, WavHeader.MaxHeaderBytes));
            var read = await stream.ReadAsync(head.AsMemory(filled), cancel);
            if (read == 0) throw new InvalidDataException("The speech ended before its samples.");
            filled += read;
        }
        return (header, head, filled);
    }

    /// <summary>The header and the first samples, as much as a header may take: enough to start playing.</summary>
    private SpeechClip Start(Stream file)
    {
        var head = new byte[(int)Math.Min(WavHeader.MaxHeaderBytes, file.Length)];
        var filled = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (!WavHeader.TryParse(head.AsSpan(0, filled), out var header)) throw new InvalidDataException("The WAV file has no samples.");
        var clip = new SpeechClip(header);
        // A file kept before its sentences' places were is never found in the cache; should one come, it is one sentence.
        clip.BeginSentences(WavCues.Read(head.AsSpan(0, filled)) ?? [0]);
        clip.Append(head.AsSpan(header.DataOffset, filled - header.DataOffset));
        return clip;
    }

    private async Task ReadRestAsync(SpeechClip clip, Stream stream, CancellationToken cancel)
    {
        await ReadToEndAsync(clip, stream, cancel, firstSamples: null);
        Completed(clip, firstSamples: null);
    }

    private async Task ReadToEndAsync(SpeechClip clip, Stream stream, CancellationToken cancel, Action? firstSamples)
    {
        while (Append(clip, await stream.ReadAsync(_buffer, cancel))) ShowIfStarted(clip, firstSamples);
        cancel.ThrowIfCancellationRequested();
    }

    private void Completed(SpeechClip clip, Action? firstSamples)
    {
        clip.Complete();
        if (_clip is null) Show(clip, firstSamples);
    }

    private bool Append(SpeechClip clip, int count)
    {
        clip.Append(_buffer.AsSpan(0, count));
        return count > 0;
    }

    /// <summary>Shows the clip once it has enough to start the sound without a gap.</summary>
    private void ShowIfStarted(SpeechClip clip, Action? firstSamples)
    {
        if (_clip is null && clip.Seconds >= SpeechClip.StartSeconds) Show(clip, firstSamples);
    }

    private void Show(SpeechClip clip, Action? firstSamples)
    {
        _clip = clip;
        firstSamples?.Invoke();
    }
}
