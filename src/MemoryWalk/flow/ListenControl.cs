using System.Collections;
using MemoryWalk.Guidance;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Settings;

namespace MemoryWalk.Flow;

/// <summary>
/// The Listen button of a text screen: it reads the screen's labels aloud, in order, and its own
/// label follows the reading (Listen, Preparing…, Pause, Resume) in the scene's language. Leaving
/// the screen ends the reading; with <see cref="readOnOpen"/> it starts by itself each time the screen opens.
/// </summary>
public sealed class ListenControl : Component
{
    public SpeechPlayer player = null!;
    public RichLabel buttonLabel = null!;
    public List<RichLabel> readLabels = [];
    public bool readOnOpen;

    /// <summary>The language the screen's text is written in, set with the text: the voice that reads it.</summary>
    public TextLanguage language;

    /// <summary>Says the arrival, which a reading on opening lets finish first.</summary>
    public SpeechAnnouncer? announcer;

    /// <summary>The longest a reading on opening waits for the arrival to be said: a synthesiser that hangs delays the story no longer.</summary>
    private const double ArrivalWait = 10;

    private string? _given;
    private (SpeechState, TextLanguage)? _shown;

    /// <summary>What the screen reads: its labels' texts as sentences of their own.</summary>
    public string Text => string.Join(Joiner, readLabels.Select(l => l.Text.Trim()).Where(t => t.Length > 0));

    private const string Joiner = ".\n";

    public void Press()
    {
        _given = Text;
        player.Press(_given, language);
        ShowState();
    }

    protected override void OnBecameActive()
    {
        ShowState();
        if (readOnOpen) StartRoutine(ReadOnceFilled());
    }

    /// <summary>How far Left and Right go back and on in a reading.</summary>
    public const double SkipSeconds = 10;

    protected override void OnEveryFrame()
    {
        if (Input.WasKeyPressed(Key.Left)) Skip(-1);
        if (Input.WasKeyPressed(Key.Right)) Skip(1);
        if (Input.WasKeyPressed(Key.LeftBracket)) ChangePace(-1);
        if (Input.WasKeyPressed(Key.RightBracket)) ChangePace(1);
        ShowState();
    }

    protected override void OnBecameInactive()
    {
        if (IsReading) player.Stop();
        _given = null;
    }

    /// <summary>Goes <see cref="SkipSeconds"/> back (-1) or on (1) in this screen's reading.</summary>
    public void Skip(int direction)
    {
        if (IsReading) player.Skip(direction * SkipSeconds);
    }

    /// <summary>Makes this screen's reading slower (-1) or faster (1) and keeps the pace for the next ones, and the next run.</summary>
    public void ChangePace(int steps)
    {
        if (IsReading && player.ChangeRate(steps)) SettingsKeeper.Of(Scene).Change(k => k with { SpeechRate = player.wordsPerMinute });
    }

    /// <summary>The player is reading (or holds) this screen's text.</summary>
    public bool IsReading => _given is not null && player.State != SpeechState.Idle && player.Text == _given;

    /// <summary>
    /// The label that shows the character at <paramref name="index"/> of <see cref="Text"/> as
    /// shown (without markup), and where that character is in the label's own text as shown;
    /// null where it is none of theirs (the stops that join them).
    /// </summary>
    public (RichLabel Label, int Index)? LabelAt(int index)
    {
        var start = 0;
        foreach (var label in readLabels)
        {
            var part = label.Text.Trim();
            if (part.Length == 0) continue;
            var length = SpeechText.Shown(part).Length;
            if (index < start) return null;
            if (index < start + length) return (label, index - start + label.Text.Length - label.Text.TrimStart().Length);
            start += length + Joiner.Length;
        }
        return null;
    }

    /// <summary>The screen's text is set in the frame it opens, after its activation; an arrival being announced is heard out first, other short phrases give way.</summary>
    private IEnumerator ReadOnceFilled()
    {
        yield return null;
        var until = Time.Now + ArrivalWait;
        while (announcer is not null && announcer.IsSaying(SpokenGuidance.Kind) && Time.Now < until) yield return null;
        if (!IsReading) Press();
    }

    private void ShowState()
    {
        var state = IsReading ? player.State : SpeechState.Idle;
        var shown = (state, TourLanguage.Of(Scene).Current);
        // Once a change, not a new string every frame.
        if (_shown == shown) return;
        _shown = shown;
        var key = state switch
        {
            SpeechState.Synthesising => "listen.preparing",
            SpeechState.Playing => "listen.pause",
            SpeechState.Paused => "listen.resume",
            _ => "listen.listen",
        };
        buttonLabel.Text = "<b>" + UiText.Of(shown.Item2, key) + "</b>";
    }
}
