using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Voicing;

/// <summary>
/// With narration on, the tour says what the keyboard's ring moves to and each screen's heading as
/// the screen opens, so it can be walked through without seeing it. The ring's control is said
/// over a story being read too, which holds still for it and goes on from its sentence after.
/// </summary>
public sealed class SelfVoicing : Component
{
    public const string ControlKind = "control", HeadingKind = "heading";

    public SpeechAnnouncer announcer = null!;
    public bool narrate;

    /// <summary>The site list, whose entries say their site.</summary>
    public LocationsLevelManager list = null!;

    /// <summary>Each screen's node and its heading as said; a null heading says nothing.</summary>
    public List<(SceneNode Screen, Func<string?> Heading)> screens = [];


    private EventSystem? _events;
    private Selectable? _focused;
    private readonly HashSet<SceneNode> _open = [];
    private readonly List<SceneNode> _opened = [];

    protected override void OnAfterUpdates()
    {
        // The heading of a screen that opened last frame: its texts are filled in the frame it opens.
        foreach (var screen in _opened)
        {
            if (narrate && screen.ActiveInHierarchy && screens.Find(s => s.Screen == screen).Heading() is { Length: > 0 } heading) announcer.Say(HeadingKind, heading, Phrases.Language);
        }
        _opened.Clear();
        foreach (var (screen, _) in screens)
        {
            if (!screen.ActiveInHierarchy) _open.Remove(screen);
            else if (_open.Add(screen)) _opened.Add(screen);
        }

        if (_events.IsMissing()) _events = Scene.FindFirst<EventSystem>();
        var focused = _events?.Focused;
        if (ReferenceEquals(focused, _focused)) return;
        _focused = focused;
        if (!narrate || focused is null) return;
        var (text, language) = ControlPhrase.Of(focused, SiteOf(focused), Phrases);
        announcer.SayOver(ControlKind, text, language);
    }

    private SpokenPhrases Phrases => SpokenPhrases.For(TourLanguage.Of(Scene).Current);

    private Locations.Location? SiteOf(Selectable control)
    {
        for (var n = control.Node; n is not null; n = n.Parent)
        {
            if (n.Parent == list.contentParent.Node) return Flow.Tour.Of(Scene).SiteNamed(n.Name);
        }
        return null;
    }
}
