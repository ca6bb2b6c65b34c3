using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Mapview;

/// <summary>
/// A pin for every catalogue site but the current one (the target pin marks that), visited sites
/// from their own template. The pins hang under the map's Root, so they grow and shrink with the
/// map, and are put back on their sites after every change of the view. Each pin carries its site
/// (<see cref="SitePin"/>).
/// </summary>
public sealed class AllLocationsPins : Component
{
    public const string PinNamePrefix = "LocationPin_";

    private const string Rule = "========================================";

    public MapView map = null!;
    public SceneNode visited_PinPrefab = null!;
    public SceneNode notVisited_PinPrefab = null!;
    public float pinHeight = 5;

    private bool firstPlacementDone;
    private readonly List<SceneNode> locationPins = [];
    private readonly Dictionary<SceneNode, ScaleLine> _scaleLines = [];

    /// <summary>The pins built last, in catalogue order without the current site.</summary>
    public IReadOnlyList<SceneNode> Pins => locationPins;

    private string CurrentSite => Tour.Of(Scene).CurrentSite;

    private List<Locations.Location> Sites => Tour.Of(Scene).Sites;

    protected override void OnBeforeFirstFrame()
    {
        Log.Info(Rule);
        Log.Info("ALL LOCATIONS PINS START");
        Log.Info("Map = " + (map.IsMissing() ? "NULL" : map.Node.Name));
        Log.Info("Location count = " + TextForm.Of(Sites.Count));
        if (map.IsMissing())
        {
            Log.Error("AllLocationsPins: MAP IS NOT ASSIGNED!");
            return;
        }
        if (notVisited_PinPrefab.IsMissing())
        {
            Log.Error("AllLocationsPins: LOCATION PIN PREFAB IS NOT ASSIGNED!");
            return;
        }
        map.Initialized += MapInitialized;
        map.Redrawn += FirstMapRedrawn;
        map.Updated += UpdateAllPins;
        Log.Info("Events subscribed.");
        Log.Info(Rule);
    }

    protected override void OnBecameActive()
    {
        Log.Info("ALL LOCATIONS: ON ENABLE");
        if (map.IsMissing()) return;
        firstPlacementDone = true;
        CreateAllPins();
    }

    protected override void OnDestroyed()
    {
        if (!map.IsMissing())
        {
            map.Initialized -= MapInitialized;
            map.Redrawn -= FirstMapRedrawn;
            map.Updated -= UpdateAllPins;
        }
        ClearPins();
    }

    public void RefreshPins()
    {
        Log.Info("ALL LOCATIONS: REFRESH PINS");
        firstPlacementDone = true;
        CreateAllPins();
    }

    private void MapInitialized()
    {
        Log.Info("ALL LOCATIONS: INITIALIZED");
        firstPlacementDone = true;
        CreateAllPins();
    }

    private void FirstMapRedrawn()
    {
        Log.Info("ALL LOCATIONS: FIRST MAP REDRAWN");
        if (firstPlacementDone)
        {
            UpdateAllPins();
            return;
        }
        firstPlacementDone = true;
        CreateAllPins();
    }

    private void CreateAllPins()
    {
        if (!firstPlacementDone) return;
        var current = CurrentSite;
        Log.Info("CURRENT LOCATION = " + current);
        if (map.IsMissing())
        {
            Log.Error("AllLocationsPins: map is NULL!");
            return;
        }
        if (notVisited_PinPrefab.IsMissing())
        {
            Log.Error("AllLocationsPins: notVisited_PinPrefab is NULL!");
            return;
        }
        if (visited_PinPrefab.IsMissing())
        {
            Log.Error("AllLocationsPins: visited_PinPrefab is NULL!");
            return;
        }

        Log.Info(Rule);
        Log.Info("CREATING ALL LOCATION PINS");
        ClearPins();
        var count = 0;
        foreach (var site in Sites)
        {
            Log.Info("LOCATION: " + site.name + " | wasVisited = " + TextForm.Of(site.wasVisited));
            if (site.name == current)
            {
                Log.Info("   -> SKIP: CURRENT LOCATION");
                continue;
            }
            Log.Info(site.wasVisited ? "   -> VISITED PIN" : "   -> NORMAL PIN");
            var pin = SceneNode.CopyOf(site.wasVisited ? visited_PinPrefab : notVisited_PinPrefab, map.Root.Node);
            pin.Name = PinNamePrefix + site.name;
            pin.AddComponent(new SitePin { site = site });
            pin.SetActive(true);
            Log.Info("   -> POSITIONING | LAT = " + TextForm.Of(site.latitude) + " | LON = " + TextForm.Of(site.longitude));
            Place(pin, site);
            locationPins.Add(pin);
            count++;
        }
        Log.Info("----------------------------------------");
        Log.Info("TOTAL PINS CREATED = " + TextForm.Of(count));
        Log.Info(Rule);
    }

    private void UpdateAllPins()
    {
        if (!firstPlacementDone) return;
        var current = CurrentSite;
        var others = 0;
        foreach (var site in Sites)
        {
            if (site.name != current) others++;
        }
        if (others != locationPins.Count)
        {
            CreateAllPins();
            return;
        }

        foreach (var pin in locationPins)
        {
            if (pin.IsMissing()) continue;
            Place(pin, pin.GetComponent<SitePin>()!.site);
            Log.Info(ScaleLineOf(pin));
        }
    }

    /// <summary>The pin's scale line, made anew only when its name or scale changed: a drag writes one for every pin every frame.</summary>
    private string ScaleLineOf(SceneNode pin)
    {
        var scale = pin.Transform.LossyScale;
        if (!_scaleLines.TryGetValue(pin, out var line) || !Bitwise.Same(line.Scale, scale) || !ReferenceEquals(line.Name, pin.Name))
            _scaleLines[pin] = line = new ScaleLine(pin.Name, scale, "PIN SCALE: " + pin.Name + " = " + TextForm.Of(scale));
        return line.Text;
    }

    /// <summary>On the site's point of the map's base plane, <see cref="pinHeight"/> above it; rotation and scale stay the template's.</summary>
    private void Place(SceneNode pin, Locations.Location site)
    {
        var p = map.GeoToWorld(new LatLon(site.latitude, site.longitude), false);
        pin.Transform.Position = new Vector3(p.X, p.Y + pinHeight, p.Z);
    }

    private void ClearPins()
    {
        foreach (var pin in locationPins)
        {
            if (!pin.IsMissing()) pin.Destroy();
        }
        locationPins.Clear();
        _scaleLines.Clear();
    }

    private sealed record ScaleLine(string Name, Vector3 Scale, string Text);
}
