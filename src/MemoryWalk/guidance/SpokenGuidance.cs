using System.Globalization;
using MemoryWalk.Mapview;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Voicing;

namespace MemoryWalk.Guidance;

/// <summary>
/// On the map screen, says how far the target is and which way: when asked (the G key, the
/// distance's Guide button), and with narration on by itself as the visitor walks, on the
/// schedule's terms, and on arrival, before the story starts. With narration on each phrase is
/// also a "Said: " line in the log, so a walk can be checked without a speaker.
/// </summary>
public sealed class SpokenGuidance : Component
{
    public const string Kind = "guidance";

    public MapPinLocation arrival = null!;

    /// <summary>None where the tour cannot speak.</summary>
    public SpeechAnnouncer? announcer;

    /// <summary>Guidance by itself as the visitor walks, and on arrival.</summary>
    public bool narrate;


    private readonly TravelHeading _heading = new();
    private readonly GuidanceSchedule _schedule = new();
    private string? _target;

    private SpokenPhrases Phrases => SpokenPhrases.For(TourLanguage.Of(Scene).Current);

    private LatLon Target => new(Flow.Tour.Of(Scene).Target.latitude, Flow.Tour.Of(Scene).Target.longitude);

    /// <summary>The phrase for where the visitor is now; the view's centre stands in without a fix.</summary>
    public string Phrase()
    {
        var source = MapServices.Of(Scene).DefaultLocationSource;
        var from = Known(source) ? source.CurrentPosition : MapServices.Of(Scene).SharedMap?.Center ?? Target;
        return GuidancePhrase.Of(Flow.Tour.Of(Scene).Target.name, from, Target, _heading.Degrees, Phrases);
    }

    /// <summary>The G key's and the button's: the way, said now.</summary>
    public void SayNow()
    {
        var source = MapServices.Of(Scene).DefaultLocationSource;
        if (Known(source)) _schedule.Said(Time.Now, Geodesy.Metres(source.CurrentPosition, Target));
        Say(Phrase());
    }

    protected override void OnCreated() => arrival.Arrived += OnArrived;

    protected override void OnDestroyed()
    {
        if (!arrival.IsMissing()) arrival.Arrived -= OnArrived;
    }

    protected override void OnBecameActive()
    {
        _heading.Reset();
        _schedule.Reset();
    }

    protected override void OnEveryFrame()
    {
        if (Flow.Tour.Of(Scene).Target.name != _target)
        {
            _target = Flow.Tour.Of(Scene).Target.name;
            _schedule.Reset();
        }
        var source = MapServices.Of(Scene).DefaultLocationSource;
        if (Known(source) && source.IsPositionUpdated)
        {
            _heading.Add(source.CurrentPosition);
            if (narrate && _schedule.Next(Time.Now, Geodesy.Metres(source.CurrentPosition, Target), blocked: announcer?.IsReading ?? false)) Say(Phrase());
        }
        if (Input.WasKeyPressed(Key.G)) SayNow();
    }

    private static bool Known(LocationSource source) => source.IsServiceEnabled && source.HasFix;

    private void OnArrived()
    {
        if (narrate) Say(string.Format(CultureInfo.InvariantCulture, Phrases.Arrived, SpokenSiteName.Of(Flow.Tour.Of(Scene).Target.name)));
    }

    private void Say(string text)
    {
        var said = announcer?.Say(Kind, text, Phrases.Language) ?? true;
        if (said && narrate) Log.Info("Said: " + text);
    }
}
