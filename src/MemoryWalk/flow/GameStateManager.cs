using System.Collections;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Flow;

/// <summary>
/// Switches the tour's screens (<see cref="TourScreen"/>, kept in the scene's <see cref="Tour"/>)
/// and the exact set of panels each screen shows. Every change of screen goes through
/// <see cref="SetState"/>; buttons call the handlers, other screens the open-operations.
/// </summary>
public sealed class GameStateManager : Component
{
    private Tour? _model;

    /// <summary>The screen on show, as its number.</summary>
    public int state => (int)Model.Screen;

    /// <summary>The tour's current site, by name.</summary>
    public string currentLocation
    {
        get => Model.CurrentSite;
        set => Model.CurrentSite = value;
    }

    public SceneNode titlePanel = null!;
    public SceneNode intro1Panel = null!;
    public SceneNode intro2Panel = null!;
    public SceneNode locationsPanel = null!;
    public SceneNode mapManager = null!;
    public SceneNode questionnaireManager = null!;
    public SceneNode descriptionPanel = null!;
    public SceneNode notPossiblePanel = null!;
    public SceneNode topMenu = null!;
    public SceneNode zoomButtons = null!;

    // In the scene's services, so the pins and the quiz reach the screens without looking for a node by name.
    protected override void OnCreated() => Scene.Services.Get(_ => this);

    protected override void OnBeforeFirstFrame() => SetState(state);

    /// <summary>The scene's state manager, or null where none was placed.</summary>
    public static GameStateManager? Of(Scene scene) => scene.Services.Find<GameStateManager>();

    private Tour Model => _model ??= Tour.Of(Scene);

    public void SetState(int newState)
    {
        var screen = (TourScreen)newState;
        Model.Screen = screen;
        if (screen is < TourScreen.Title or > TourScreen.NotPossible) return;

        // The screens' own panels, in switching order; the index is the screen's number.
        SceneNode[] screens = [titlePanel, intro1Panel, intro2Panel, locationsPanel, mapManager, descriptionPanel, questionnaireManager, notPossiblePanel];
        for (var i = 0; i < screens.Length; i++) screens[i].SetActive(i == newState);

        topMenu.SetActive(screen >= TourScreen.List);
        if (screen == TourScreen.Description) Log.Info("-------------------------------->Top Menu Active-Em Description" + TextForm.Of(topMenu.ActiveInHierarchy));
        if (screen == TourScreen.Questionnaire) Log.Info("-------------------------------->Top Menu Active-EmQuestionnaire" + TextForm.Of(topMenu.ActiveInHierarchy));
        zoomButtons.SetActive(screen == TourScreen.Map);

        if (screen == TourScreen.Map && mapManager.GetComponentInChildren<MapZoom>() is { } mapZoom)
        {
            StartRoutine(RecenterMapAfterEntering(mapZoom));
        }
    }

    public void OnNextButtonPressed() => Next();

    /// <summary>Asks for the location permission unless it is granted, and moves on without waiting for the answer.</summary>
    public void requestLocationPermission()
    {
        // A scene without the device services has nobody to ask: the permission counts as granted.
        var permission = Scene.FindFirst<LocationPermission>();
        if (permission is not null && !permission.IsGranted) permission.Request();
        Next();
    }

    public void OnBackPressed()
    {
        Log.Info("------------------------------->BACK PRESSED");
        SetState(state == 0 ? 0 : state - 1);
    }

    public void OnHomePressed()
    {
        Log.Info("------------------------------->HOME PRESSED");
        Show(TourScreen.Intro1);
    }

    public void OnLocationsPressed() => Show(TourScreen.List);

    public void GoToMap(string name, float lat, float lon, string desc)
    {
        Model.Target = (name, lat, lon, desc);
        Show(TourScreen.Map);
    }

    public void OpenDescription(string name)
    {
        Show(TourScreen.Description);
        descriptionPanel.GetComponent<DescriptionManager>()!.Populate(name);
        currentLocation = name;
    }

    public void OpenQuestionnaire() => Show(TourScreen.Questionnaire);

    public void OpenNotPossible(string name) => Show(TourScreen.NotPossible);

    private void Next() => SetState(Model.Screen == TourScreen.NotPossible ? 0 : state + 1);

    private void Show(TourScreen screen) => SetState((int)screen);

    /// <summary>The map needs a couple of frames after opening before a recentre takes.</summary>
    private IEnumerator RecenterMapAfterEntering(MapZoom mapZoom)
    {
        yield return null;
        yield return null;
        // On a map screen left within those frames the request only warns: routines do not start on inactive nodes.
        mapZoom.RecenterOnPlayer();
    }
}
