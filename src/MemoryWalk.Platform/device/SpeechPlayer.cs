using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// Reads one text aloud at a time. A press starts the reading, pauses it, resumes it; a press
/// while its speech is still being made calls it off. Speech is made off the main thread into the
/// cache, and a text read before plays at once. The handover from the synthesis and the end of a
/// clip are seen once a frame.
/// </summary>
public sealed class SpeechPlayer : Component
{
    public ISpeechSynthesizer synthesizer = null!;
    public SpeechCache cache = null!;
    public IAudioSink sink = null!;

    /// <summary>Why nothing will be heard, said once at the first reading asked for; null where a speaker plays.</summary>
    public string? unheardWarning;

    private Task<string>? _synthesis;
    private CancellationTokenSource? _cancel;

    public SpeechState State { get; private set; }

    /// <summary>The text being read, as it was given (markup and all); null when idle.</summary>
    public string? Text { get; private set; }

    /// <summary>
    /// The same text again pauses or resumes it; another text replaces what is being read. It is
    /// read in the voice of <paramref name="language"/>, the language its content says it is in.
    /// </summary>
    public void Press(string text, TextLanguage language = TextLanguage.English)
    {
        if (unheardWarning is not null)
        {
            Log.Warning(unheardWarning);
            unheardWarning = null;
        }
        if (State != SpeechState.Idle && text != Text) Stop();
        switch (State)
        {
            case SpeechState.Idle:
                Start(text, language);
                break;
            case SpeechState.Synthesising:
                Stop();
                break;
            case SpeechState.Playing:
                sink.Pause();
                State = SpeechState.Paused;
                break;
            case SpeechState.Paused:
                sink.Resume();
                State = SpeechState.Playing;
                break;
        }
    }

    public void Stop()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _synthesis = null;
        if (State is SpeechState.Playing or SpeechState.Paused) sink.Stop();
        State = SpeechState.Idle;
        Text = null;
    }

    protected internal override void OnEveryFrame()
    {
        if (State == SpeechState.Synthesising && _synthesis is { IsCompleted: true } done)
        {
            _synthesis = null;
            if (done.IsCompletedSuccessfully) Play(done.Result);
            else Fail(done.Exception?.InnerException?.Message ?? "the synthesis was called off");
        }
        sink.Update(Time.DeltaTime);
        if (State == SpeechState.Playing && sink.IsFinished) Stop();
    }

    protected internal override void OnBecameInactive() => Stop();

    private void Start(string text, TextLanguage language)
    {
        var words = SpeechText.Plain(text);
        if (words.Length == 0) return;
        Text = text;
        var voice = synthesizer.VoiceFor(language);
        if (cache.Find(voice, words) is { } path)
        {
            Play(path);
            return;
        }
        _cancel = new CancellationTokenSource();
        _synthesis = cache.AddAsync(voice, words, synthesizer, _cancel.Token);
        State = SpeechState.Synthesising;
    }

    private void Play(string path)
    {
        try
        {
            sink.Play(path);
            State = SpeechState.Playing;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // A damaged file would fail the same way each time: the next reading makes it anew.
            cache.Forget(path);
            Fail(e.Message);
        }
    }

    private void Fail(string reason)
    {
        Log.Warning("Could not read the text aloud: " + reason);
        Stop();
    }
}
