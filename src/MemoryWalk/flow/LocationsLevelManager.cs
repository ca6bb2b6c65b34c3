using MemoryWalk.Catalogue;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Flow;

/// <summary>
/// The locations list: one entry per catalogue site, in catalogue order, rebuilt from the template
/// every time the list is shown. Visited sites are greyed out but can still be picked; a pick
/// makes the site the target and opens the map.
/// </summary>
public sealed class LocationsLevelManager : Component
{
    public SceneNode itemPrefab = null!;
    public UiRect contentParent = null!;
    public GameStateManager gameStateManager = null!;
    public Font? customFont;
    public float targetFontSize = 16;
    public Color targetFontColor = new(1, 1, 1, 1);
    public Color visitedFontColor = new(0.5f, 0.5f, 0.5f, 1);

    protected override void OnBecameActive() => RefreshLocations();

    public void RefreshLocations()
    {
        var entries = contentParent.Node.Children;
        for (var i = entries.Count - 1; i >= 0; i--) entries[i].Destroy();

        var sites = Tour.Of(Scene).Sites;
        Log.Info($"Spawning {TextForm.Of(sites.Count)} locations...");
        foreach (var location in sites) AddEntry(location);

        Canvas.ForceUpdateAll(Scene);
        contentParent.RebuildLayout();
    }

    private void AddEntry(Locations.Location location)
    {
        var name = location.name;
        var entry = SceneNode.CopyOf(itemPrefab, contentParent.Node);
        entry.Name = name;

        if (entry.GetComponentInChildren<RichLabel>() is { } label)
        {
            if (customFont is not null) label.Font = customFont;
            label.Text = "<b>" + name + "</b>";
            label.FontSize = targetFontSize;
            Log.Info(name + " " + TextForm.Of(location.wasVisited));
            if (location.wasVisited)
            {
                var fade = entry.GetComponent<FadeGroup>() ?? entry.AddComponent<FadeGroup>();
                fade.Alpha = 0.4f;
                label.Color = visitedFontColor;
                Log.Info("GREYED OUT: " + name);
            }
            else
            {
                label.Color = targetFontColor;
            }
        }
        else
        {
            Log.Error("RichLabel not found on item prefab for location: " + name);
        }

        if (entry.GetComponentInChildren<Button>(includeInactive: true) is { } button)
        {
            Log.Info("ADDING CLICK LISTENER TO: " + name + " | Button: " + button.Node.Name);
            button.Click += () =>
            {
                Log.Info("!!!!!!!! BUTTON CLICKED !!!!!!!! " + location.name);
                OnLocationClicked(location);
            };
        }
        else
        {
            Log.Error("NO BUTTON FOUND INSIDE ITEM PREFAB: " + name);
        }
    }

    public void OnLocationClicked(Locations.Location loc)
    {
        Log.Info("------------------------------------>FOI CLICKADO: " + loc.name + " " + TextForm.Of(loc.latitude) + " " + TextForm.Of(loc.longitude));
        var states = gameStateManager;
        states.currentLocation = loc.name;
        states.GoToMap(loc.name, loc.latitude, loc.longitude, loc.description);

        // Only the map root itself is looked at here; the state manager's own recentre looks deeper.
        if (states.mapManager.GetComponent<MapZoom>() is { } mapZoom) mapZoom.RecenterOnPlayer();
        else Log.Error("MapZoom component not found on mapManager!");
    }
}
