using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// Reads one text aloud at a time. A press starts the reading, pauses it, resumes it; a press
/// before its first sounds calls it off. Speech is made off the main thread and plays from its
/// first samples while the rest is still being made, and is kept in the cache once made whole; a
/// text read before plays from the cache. The first samples wake the host for a frame at once;
/// the end of a clip is seen once a frame. A text is read sentence by sentence, and the player
/// says which sentence is being heard (<see cref="Sentence"/>), through a skip or a change of pace.
/// A short phrase may be said over a reading (<see cref="SayOver"/>): the reading is held, not lost,
/// and goes on from the start of its sentence once the phrase is said.
/// </summary>
public sealed class SpeechPlayer : Component
{
    public ISpeechSynthesizer synthesizer = null!;
    public SpeechCache cache = null!;
    public IAudioSink sink = null!;

    /// <summary>Why nothing will be heard, said once at the first reading asked for; null where a speaker plays.</summary>
    public string? unheardWarning;

    /// <summary>
    /// speech-dispatcher, where it answered at start: it speaks in place of the synthesiser, the
    /// cache and the sink. At its first fault it is dropped for good (one warning) and the reading
    /// starts again through espeak-ng.
    /// </summary>
    public SpeechDispatcher? dispatcher;

    /// <summary>espeak-ng's pace in words a minute, 80 to 320; speech-dispatcher keeps the one chosen there.</summary>
    public int wordsPerMinute = EspeakSynthesizer.WordsPerMinute;

    /// <summary>How much faster or slower one step of <see cref="ChangeRate"/> makes it.</summary>
    public const int RateStep = 20;

    private int _message;
    // The sentence speech-dispatcher said it reached last, by its mark.
    private int _dispatchedSentence = -1;
    // Where a reading started again goes on from: a sentence, and seconds into it.
    private (int Sentence, double Seconds)? _resumeAt;
    private TextLanguage _language;
    private SpeechReading? _reading;
    private SpeechClip? _clip;
    private string? _cached;
    private List<SpokenSentence> _sentences = [];
    // The phrase said over the reading: its making, its samples once they play, and its kept file.
    private (string Text, SpeechReading Reading, string? Cached)? _aside;
    private SpeechClip? _asideClip;
    // While the reading is held, where it is in its clip, and whether it goes on from the start of the sentence there (or from just there, after a skip).
    private (double Seconds, bool FromSentence)? _held;

    public SpeechState State { get; private set; }

    /// <summary>The phrase being said over the reading, which is held meanwhile; null when none is.</summary>
    public string? Aside => _aside?.Text;

    /// <summary>The text being read, as it was given (markup and all); null when idle.</summary>
    public string? Text { get; private set; }

    /// <summary>The sentences of <see cref="Text"/> that are read, where they are in it as shown; none when idle.</summary>
    public IReadOnlyList<SpokenSentence> Sentences => _sentences;

    /// <summary>Which of <see cref="Sentences"/> is being heard, or held while paused; -1 when none is (idle, or before the first sounds).</summary>
    public int Sentence => _resumeAt?.Sentence ?? (State is not (SpeechState.Playing or SpeechState.Paused) ? -1 : _message != 0 ? _dispatchedSentence : _clip is not null ? Heard().Sentence : -1);

    /// <summary>How far into <see cref="Sentence"/> the reading is, from 0 to 1; 0 where that is not known (before the sentence's end has come in, or through speech-dispatcher).</summary>
    public double SentenceProgress
    {
        get
        {
            var sentence = Sentence;
            if (_resumeAt is not null || sentence < 0 || _clip is not { } clip) return 0;
            var start = clip.SentenceStart(sentence);
            var end = sentence + 1 < clip.SentenceCount ? clip.SentenceStart(sentence + 1) : clip.IsComplete ? clip.Seconds : start;
            return end > start ? Math.Clamp((Position - start) / (end - start), 0, 1) : 0;
        }
    }

    /// <summary>
    /// The same text again pauses or resumes it; another text replaces what is being read. It is
    /// read in the voice of <paramref name="language"/>, the language its content says it is in.
    /// </summary>
    public void Press(string text, TextLanguage language = TextLanguage.English)
    {
        if (unheardWarning is not null && dispatcher is null)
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
                // Held, the sound is the phrase's: the reading is only marked paused, and stays so after it.
                if (dispatcher is null)
                {
                    if (_aside is null) sink.Pause();
                }
                // Where it fails, the reading starts again through espeak-ng instead.
                else if (!Dispatched(d => d.Pause())) break;
                State = SpeechState.Paused;
                break;
            case SpeechState.Paused:
                if (dispatcher is null)
                {
                    if (_aside is null) sink.Resume();
                }
                else if (!Dispatched(d => d.Resume())) break;
                State = SpeechState.Playing;
                break;
        }
    }

    /// <summary>
    /// Goes back (negative) or on in the reading heard or held; speech-dispatcher's readings cannot
    /// be moved in. Held under a phrase, it goes from where it was, and goes on from there.
    /// </summary>
    public void Skip(double seconds)
    {
        if (dispatcher is not null || State is not (SpeechState.Playing or SpeechState.Paused)) return;
        if (_aside is null) sink.Skip(seconds);
        else if (_held is { } held && _clip is { } clip) _held = (Math.Clamp(held.Seconds + seconds, 0, clip.Seconds), false);
    }

    /// <summary>
    /// Says a short phrase over the reading, in place of any said over it before: the reading gives
    /// way at once and goes on from the start of the sentence it was in once the phrase is said
    /// (paused, it stays paused). False where nothing reads, or speech-dispatcher speaks, which
    /// cannot hold one message for another and go back to it.
    /// </summary>
    public bool SayOver(string text, TextLanguage language)
    {
        if (State == SpeechState.Idle || dispatcher is not null) return false;
        var sentences = SpeechSentences.Of(text);
        if (sentences.Count == 0) return false;
        DropAside();
        if (_clip is not null && _held is null && State is SpeechState.Playing or SpeechState.Paused)
        {
            _held = (sink.Position, true);
            sink.Stop();
        }
        string? cached = null;
        try
        {
            _aside = (text, Open(sentences, language, out cached), cached);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            if (cached is not null) cache.Forget(cached);
            AsideFailed(e.Message);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Makes the pace <paramref name="steps"/> steps faster (or slower, when negative), within its
    /// bounds; a reading heard or held starts again at the new pace, from the same place in the
    /// text. False when it was at its bound already.
    /// </summary>
    public bool ChangeRate(int steps)
    {
        var rate = Math.Clamp(wordsPerMinute + steps * RateStep, EspeakSynthesizer.MinWordsPerMinute, EspeakSynthesizer.MaxWordsPerMinute);
        if (rate == wordsPerMinute) return false;
        var old = wordsPerMinute;
        wordsPerMinute = rate;
        if (dispatcher is null && State != SpeechState.Idle && Text is { } text)
        {
            // The same sentence goes on, its words sooner at a faster pace; a reading still to start keeps the place it was to start from.
            var (sentence, within) = _resumeAt ?? Heard();
            var language = _language;
            // A phrase said over it is still said; the reading at its new pace stays held under it.
            StopReading();
            Start(text, language);
            if (sentence > 0 || within > 0) _resumeAt = (sentence, within * old / rate);
        }
        return true;
    }

    public void Stop()
    {
        DropAside();
        StopReading();
    }

    private void StopReading()
    {
        _held = null;
        _resumeAt = null;
        _dispatchedSentence = -1;
        if (_message != 0) Dispatched(d => d.Stop(), restart: false);
        _message = 0;
        _reading?.Dispose();
        _reading = null;
        _clip = null;
        _cached = null;
        if (State is SpeechState.Playing or SpeechState.Paused && _aside is null) sink.Stop();
        State = SpeechState.Idle;
        Text = null;
        _sentences = [];
    }

    protected internal override void OnEveryFrame()
    {
        TakeDispatcherEvents();
        // A reading started again (at a new pace) is heard from its place, not from its start while that is being made.
        if (_reading is { } reading && State == SpeechState.Synthesising && reading.Clip is { } clip && ResumeIsIn(clip)) Play(clip);
        if (_resumeAt is not null && State == SpeechState.Playing && _clip is { } playing && ResumeIsIn(playing)) Resume(playing);
        if (_reading is { } made && made.Done.IsCompleted) Finished(made);
        if (_aside is not null) StartAside();
        sink.Update(Time.DeltaTime);
        if (_aside is not null)
        {
            if (_asideClip is not null && sink.IsFinished) GoOn();
        }
        else if (State == SpeechState.Playing && sink.IsFinished) Stop();
    }

    /// <summary>The phrase over the reading plays from its first samples; one that fails gives way to the reading.</summary>
    private void StartAside()
    {
        var (_, reading, cached) = _aside!.Value;
        if (reading.Done.Exception?.InnerException is { } e)
        {
            if (cached is not null && e is InvalidDataException) cache.Forget(cached);
            AsideFailed(e.Message);
            return;
        }
        if (_asideClip is not null || reading.Clip is not { } clip) return;
        try
        {
            sink.Play(clip);
            _asideClip = clip;
        }
        catch (InvalidDataException ex)
        {
            AsideFailed(ex.Message);
        }
    }

    /// <summary>A phrase that cannot be said is warned of as a reading would be, and the reading goes on.</summary>
    private void AsideFailed(string reason)
    {
        Log.Warning("Could not read the text aloud: " + reason);
        GoOn();
    }

    /// <summary>The phrase over the reading is said (or failed): the reading goes on from where it was held.</summary>
    private void GoOn()
    {
        if (_aside is { Reading: { Done.IsCompletedSuccessfully: true, NotKept: { } reason } }) Log.Warning("The reading is not kept for next time: " + reason);
        DropAside();
        if (_held is not { } held || _clip is not { } clip) return;
        _held = null;
        var to = held.FromSentence && clip.SentenceCount > 0 ? clip.SentenceStart(Math.Max(0, clip.SentenceAt(held.Seconds))) : held.Seconds;
        var paused = State == SpeechState.Paused;
        Play(clip, to);
        if (!paused || State != SpeechState.Playing) return;
        sink.Pause();
        State = SpeechState.Paused;
    }

    /// <summary>Calls off the phrase said over the reading, which stays held.</summary>
    private void DropAside()
    {
        if (_aside is not { } aside) return;
        _aside = null;
        aside.Reading.Dispose();
        if (_asideClip is not null) sink.Stop();
        _asideClip = null;
    }

    /// <summary>Where the reading is in its clip: where it was held, or what the sink has played.</summary>
    private double Position => _held?.Seconds ?? sink.Position;

    /// <summary>The sentence heard, and how far into it; the first sentence's start where nothing plays.</summary>
    private (int Sentence, double Seconds) Heard()
    {
        if (_clip is not { } clip || State is not (SpeechState.Playing or SpeechState.Paused)) return (0, 0);
        var position = Position;
        var sentence = Math.Max(0, clip.SentenceAt(position));
        if (_held is { FromSentence: true }) return (sentence, 0);
        return (sentence, clip.SentenceCount > 0 ? Math.Max(0, position - clip.SentenceStart(sentence)) : position);
    }

    /// <summary>The samples a reading started again goes on from have come in (or all have, and it goes on from their end).</summary>
    private bool ResumeIsIn(SpeechClip clip) =>
        _resumeAt is not { } at || clip.IsComplete || (clip.SentenceCount > at.Sentence && clip.Seconds >= clip.SentenceStart(at.Sentence) + at.Seconds);

    private void Resume(SpeechClip clip)
    {
        var (sentence, within) = _resumeAt!.Value;
        _resumeAt = null;
        var to = clip.SentenceCount > sentence ? clip.SentenceStart(sentence) + within : clip.Seconds;
        if (_aside is not null) _held = (to, false);
        else sink.Skip(to - sink.Position);
    }

    protected internal override void OnBecameInactive() => Stop();

    protected internal override void OnDestroyed()
    {
        dispatcher?.Dispose();
        dispatcher = null;
    }

    private void Start(string text, TextLanguage language)
    {
        var sentences = SpeechSentences.Of(text);
        if (sentences.Count == 0) return;
        Text = text;
        _sentences = sentences;
        _language = language;
        if (dispatcher is not null && Dispatched(d => _message = d.Speak([.. sentences.Select(s => s.Words)], language == TextLanguage.Portuguese ? "pt" : "en")))
        {
            // Heard from the server's notice that it began.
            State = SpeechState.Synthesising;
            return;
        }
        string? path = null;
        try
        {
            _reading = Open(sentences, language, out path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Damaged(path!, e);
            return;
        }
        if (path is null)
        {
            State = SpeechState.Synthesising;
            return;
        }
        _cached = path;
        Play(_reading.Clip!);
    }

    /// <summary>
    /// The sentences from the cache where they were read before at this pace, or made anew (and
    /// kept once whole); the file kept, where it is read from one. A kept file that is no WAV throws.
    /// </summary>
    private SpeechReading Open(List<SpokenSentence> sentences, TextLanguage language, out string? cached)
    {
        var words = string.Join(" ", sentences.Select(s => s.Words));
        var voice = synthesizer.VoiceFor(language);
        var rate = wordsPerMinute;
        // Each pace is a reading of its own; the usual one keeps the name readings were kept by.
        var kept = rate == EspeakSynthesizer.WordsPerMinute ? voice : voice + "@" + rate;
        cached = cache.Find(kept, words);
        if (cached is not null) return SpeechReading.FromFile(cached);
        // The first samples come in on the reading's worker: a frame at once hands them to the sink.
        return SpeechReading.Synthesise([.. sentences.Select(s => s.Words)], sentence => synthesizer.Speak(sentence, voice, rate), clip => cache.Keep(kept, words, clip), Scene.Wake);
    }

    /// <summary>Plays the clip from <paramref name="from"/> seconds in; held under a phrase, it is only marked playing, and heard after it.</summary>
    private void Play(SpeechClip clip, double from = 0)
    {
        try
        {
            _clip = clip;
            State = SpeechState.Playing;
            if (_aside is not null) _held = (from, true);
            else sink.Play(clip, from);
        }
        catch (InvalidDataException e)
        {
            Fail(e.Message);
        }
    }

    /// <summary>Hands a command to speech-dispatcher; false where there is none or it failed (and is dropped, the reading restarted unless told not to).</summary>
    private bool Dispatched(Action<SpeechDispatcher> command, bool restart = true)
    {
        if (dispatcher is null) return false;
        try
        {
            command(dispatcher);
            return true;
        }
        catch (IOException e)
        {
            DropDispatcher(e.Message, restart);
            return false;
        }
    }

    private void TakeDispatcherEvents()
    {
        while (dispatcher is not null && dispatcher.TryTake(out var e))
        {
            if (e.Kind == SpeechDispatcherEventKind.Lost)
            {
                // Speaking or not: the next reading goes to espeak-ng, and this one starts again there.
                DropDispatcher("the connection to it was lost", restart: true);
                return;
            }
            // Notices of a message called off since belong to no reading.
            if (e.Message != _message) continue;
            if (e.Kind == SpeechDispatcherEventKind.Begin && State == SpeechState.Synthesising) State = SpeechState.Playing;
            else if (e.Kind == SpeechDispatcherEventKind.Mark && int.TryParse(e.Mark, out var sentence) && sentence >= 0 && sentence < _sentences.Count) _dispatchedSentence = sentence;
            else if (e.Kind is SpeechDispatcherEventKind.End or SpeechDispatcherEventKind.Cancelled)
            {
                _message = 0;
                Stop();
            }
        }
    }

    private void DropDispatcher(string reason, bool restart)
    {
        Log.Warning($"speech-dispatcher failed ({reason}): reading aloud with espeak-ng from now on.");
        dispatcher?.Dispose();
        dispatcher = null;
        // The reading goes on through espeak-ng from the sentence speech-dispatcher had reached.
        var reached = _message != 0 ? _dispatchedSentence : -1;
        _message = 0;
        _dispatchedSentence = -1;
        if (restart && State != SpeechState.Idle && Text is { } text)
        {
            State = SpeechState.Idle;
            Text = null;
            Start(text, _language);
            if (reached > 0 && State != SpeechState.Idle) _resumeAt = (reached, 0);
        }
    }

    private void Finished(SpeechReading reading)
    {
        _reading = null;
        var done = reading.Done;
        reading.Dispose();
        if (done.IsCanceled) return;
        if (done.Exception?.InnerException is { } e)
        {
            if (_cached is { } path && e is InvalidDataException) Damaged(path, e);
            else Fail(e.Message);
            return;
        }
        if (reading.NotKept is { } reason) Log.Warning("The reading is not kept for next time: " + reason);
    }

    private void Damaged(string path, Exception e)
    {
        // A damaged file would fail the same way each time: the next reading makes it anew.
        cache.Forget(path);
        Fail(e.Message);
    }

    private void Fail(string reason)
    {
        Log.Warning("Could not read the text aloud: " + reason);
        Stop();
    }
}
