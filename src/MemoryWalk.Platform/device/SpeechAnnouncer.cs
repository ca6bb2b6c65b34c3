using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// Short things said through the speech player (the way to a site, the control under the
/// keyboard's ring, a screen's heading), each of a kind. A new one replaces the one of its kind
/// being said or waiting, so at most one of each kind ever waits; none is said over a reading the
/// visitor started, and one such reading sends the waiting ones away. Only what is said with
/// <see cref="SayOver"/> (the control the keyboard's ring moved to) is said over such a reading,
/// which holds still for it.
/// </summary>
public sealed class SpeechAnnouncer : Component
{
    public SpeechPlayer player = null!;

    private readonly List<(string Kind, string Text, TextLanguage Language)> _waiting = [];
    private (string Kind, string Text, TextLanguage Language)? _current;

    /// <summary>Something of ours is being said or waits to be.</summary>
    public bool IsSpeaking => _current is not null || _waiting.Count > 0;

    /// <summary>Something of this kind is being said or waits to be.</summary>
    public bool IsSaying(string kind) => _current?.Kind == kind || _waiting.Exists(w => w.Kind == kind);

    /// <summary>A reading that is not ours (a story, an introduction) holds the player, paused or not, even while one of ours is said over it.</summary>
    public bool IsReading => player.State != SpeechState.Idle && !OursAlone;

    /// <summary>What is being said now; null when nothing of ours is.</summary>
    public string? Saying => Ours ? _current!.Value.Text : null;

    private bool Ours => OursAlone || (_current is { } c && player.Aside == c.Text);

    // The player reads one of ours, and nothing else.
    private bool OursAlone => _current is { } c && player.State != SpeechState.Idle && player.Text == c.Text;

    /// <summary>Says the text, in its language, when the player is free; false when a reading holds it and nothing will be said.</summary>
    public bool Say(string kind, string text, TextLanguage language)
    {
        if (IsReading) return false;
        _waiting.RemoveAll(w => w.Kind == kind);
        if (_current is not { } current || current.Kind == kind) Begin((kind, text, language));
        else _waiting.Add((kind, text, language));
        return true;
    }

    /// <summary>
    /// Says the text like <see cref="Say"/>, or over a reading the visitor started, in place of the
    /// last said over it: the reading gives way, and goes on from its sentence once this is said.
    /// False where nothing will be said (through speech-dispatcher, over a reading).
    /// </summary>
    public bool SayOver(string kind, string text, TextLanguage language)
    {
        if (!IsReading) return Say(kind, text, language);
        if (!player.SayOver(text, language)) return false;
        _current = (kind, text, language);
        return true;
    }

    protected internal override void OnEveryFrame()
    {
        if (_current is null || Ours) return;
        _current = null;
        // A reading the visitor started took the player: what waited would talk over it.
        if (player.State != SpeechState.Idle) _waiting.Clear();
        else if (_waiting.Count > 0)
        {
            var next = _waiting[0];
            _waiting.RemoveAt(0);
            Begin(next);
        }
    }

    private void Begin((string Kind, string Text, TextLanguage Language) utterance)
    {
        // The same text again would pause it: each utterance starts afresh.
        player.Stop();
        _current = utterance;
        player.Press(utterance.Text, utterance.Language);
        if (player.State == SpeechState.Idle) _current = null;
    }
}
