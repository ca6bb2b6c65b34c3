using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Flow;

/// <summary>
/// The state of one visit, one per tour scene, in the scene's services: the sites (the
/// catalogue's records, shared by reference, so a visit changes the one record), the target, the
/// current site, the visits and the screen on show. Components read and change it here; the
/// catalogue's program-wide names (<see cref="Locations.lisbonLocations"/>, <see cref="Locations.targetLocation"/>,
/// <see cref="Locations.technicalExcuses"/>) read through to the latest tour, as there is one tour scene per process.
/// </summary>
public sealed class Tour
{
    public static readonly (string name, float latitude, float longitude, string description) DefaultTarget =
        ("Default Target", 38.71f, -9.14f, "Custom Description");

    private (string name, float latitude, float longitude, string description) _target = DefaultTarget;
    private TourScreen _screen;

    /// <summary>The tour the catalogue's program-wide names read: the one made last, a fresh one before any.</summary>
    public static Tour Latest { get; private set; } = new();

    /// <summary>The sites in catalogue order, filled by the catalogue component before the first frame.</summary>
    public List<Locations.Location> Sites { get; } = [];

    /// <summary>The sentences the not-possible screen draws one from.</summary>
    public List<string> Excuses { get; } = Locations.NewExcuses();

    /// <summary>The site the map leads to, picked in the list (a copy of the site's values).</summary>
    public (string name, float latitude, float longitude, string description) Target
    {
        get => _target;
        set
        {
            if (_target == value) return;
            _target = value;
            TargetChanged?.Invoke();
        }
    }

    /// <summary>The name of the site the visitor is at or headed for; a tapped pin's name, so not always a catalogue name.</summary>
    public string CurrentSite { get; set; } = "";

    /// <summary>The screen on show; a number outside the screens is kept and shows nothing new.</summary>
    public TourScreen Screen
    {
        get => _screen;
        set
        {
            if (_screen == value) return;
            _screen = value;
            ScreenChanged?.Invoke();
        }
    }

    public event Action? TargetChanged;

    public event Action<Locations.Location>? SiteVisited;

    public event Action? ScreenChanged;

    /// <summary>The first site whose name is exactly <paramref name="name"/>, trailing spaces and case included.</summary>
    public Locations.Location? SiteNamed(string name) => Sites.FirstOrDefault(s => s.name == name);

    /// <summary>Marks <paramref name="site"/> visited; the event fires the first time only.</summary>
    public void Visit(Locations.Location site)
    {
        if (site.wasVisited) return;
        site.wasVisited = true;
        SiteVisited?.Invoke(site);
    }

    /// <summary>The scene's tour, made the first time it is asked for.</summary>
    public static Tour Of(Scene scene) => scene.Services.Get(_ => Latest = new Tour());
}
