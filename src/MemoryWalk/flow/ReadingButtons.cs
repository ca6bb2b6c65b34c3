using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Flow;

/// <summary>
/// The buttons beside a Listen button that go <see cref="ListenControl.SkipSeconds"/> back and on
/// in its reading and make it slower or faster, as Left, Right, [ and ] do. The row shows while the
/// screen's reading is heard or held, and each button is live only where it does something: the
/// skips once there is sound to move in, the pace short of its bounds. speech-dispatcher reads at
/// the visitor's own pace and cannot move in a reading, so with it the row stays hidden.
/// </summary>
public sealed class ReadingButtons : Component
{
    public ListenControl listen = null!;

    /// <summary>The row that holds the four buttons, shown and hidden as a whole.</summary>
    public SceneNode row = null!;

    public Button back = null!;
    public Button on = null!;
    public Button slower = null!;
    public Button faster = null!;

    private EventSystem? _events;

    protected override void OnCreated()
    {
        back.Click += () => Act(() => listen.Skip(-1));
        on.Click += () => Act(() => listen.Skip(1));
        slower.Click += () => Act(() => listen.ChangePace(-1));
        faster.Click += () => Act(() => listen.ChangePace(1));
        row.SetActive(false);
    }

    protected override void OnEveryFrame() => Show();

    /// <summary>
    /// The row follows at once, in the click: a button that a click takes away spends its double
    /// click, so the second press reaches nothing that lies there now.
    /// </summary>
    private void Act(Action action)
    {
        action();
        Show();
    }

    private void Show()
    {
        var player = listen.player;
        var shown = listen.IsReading && player.dispatcher is null;
        if (row.ActiveSelf != shown) row.SetActive(shown);
        if (shown)
        {
            var heard = player.State is SpeechState.Playing or SpeechState.Paused;
            Live(back, heard);
            Live(on, heard);
            Live(slower, player.wordsPerMinute > EspeakSynthesizer.MinWordsPerMinute);
            Live(faster, player.wordsPerMinute < EspeakSynthesizer.MaxWordsPerMinute);
        }
        KeepRing();
    }

    private static void Live(Button button, bool live)
    {
        if (button.Interactable != live) button.Interactable = live;
    }

    /// <summary>The keyboard's ring on the row when it goes moves back to Listen, rather than off the screen.</summary>
    private void KeepRing()
    {
        if (row.ActiveSelf) return;
        if (_events.IsMissing()) _events = Scene.FindFirst<EventSystem>();
        if (_events?.Focused is Button focused && (focused == back || focused == on || focused == slower || focused == faster))
            _events.Focus(listen.Node.GetComponent<Button>());
    }
}
