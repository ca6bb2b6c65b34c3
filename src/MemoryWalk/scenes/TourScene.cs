using System.Globalization;
using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using MemoryWalk.Scenes.Tour;
using MemoryWalk.Settings;
using MemoryWalk.Visual;
using MemoryWalk.Voicing;

namespace MemoryWalk.Scenes;

/// <summary>
/// The walking tour: the catalogue, the eight screens with the top menu and zoom buttons, and the
/// state manager that switches them, with every button wired along the road of a visit.
/// </summary>
public static class TourScene
{
    /// <summary>The tone of the map beyond its last tiles, near enough to the land not to draw the eye.</summary>
    private static readonly Color MapBackground = Color.FromBytes(228, 224, 216);

    /// <param name="dataFolder">Where the map keeps its tile cache; the app's data folder when left out.</param>
    /// <param name="tiles">The map's tiles; the offline basemap when left out.</param>
    /// <param name="narrate">Each site's story is read aloud as it opens (where the scene has a speech player).</param>
    public static GameStateManager Build(Scene scene, int firstState = 0, string? dataFolder = null, TileSource? tiles = null, bool narrate = false)
    {
        var content = TourTexts.Of(scene);
        var language = TourLanguage.Of(scene);
        IntroTexts Intro(TextLanguage l) => content.Intro(l).Texts;
        Worded Intro1(TextLanguage l) => new(Intro(l).Intro1, content.Intro(l).Language);
        Worded Intro2(TextLanguage l) => new(Intro(l).Intro2, content.Intro(l).Language);
        if (dataFolder is not null) MapServices.Of(scene).CacheFolder = dataFolder;

        // The map screen draws in 3D under the UI; around the tiles, the colour of the map's far edge.
        var cameraNode = scene.CreateNode("Main Camera");
        var camera = cameraNode.AddComponent(new Camera { FarClip = 2000f, Background = MapBackground });
        cameraNode.AddComponent<FixedScaleCamera>();

        // Before the state manager, so the catalogue is filled when the first screen opens. Its
        // stories are read now, while the window opens, rather than in the first frame.
        SiteTexts.Descriptions();
        scene.CreateNode("Locations").AddComponent<Locations>();

        var mapManager = scene.CreateNode("MapManager");
        mapManager.SetActive(false);
        var map = MapScreen.Create(mapManager, camera, tiles);
        MapScreen.AddVisitor(scene, map);
        map.Guidance.narrate = narrate;

        // The Listen buttons exist only where speech can be made.
        var speech = scene.FindFirst<SpeechPlayer>();
        if (speech is not null) speech.wordsPerMinute = SettingsKeeper.Of(scene).Run.SpeechRate;
        var tourCanvas = Widgets.Canvas(scene);
        var canvas = tourCanvas.Node;
        var title = TitleScreen.Create(canvas, Intro);
        var intro1 = IntroScreen.Create(canvas, "Intro1Panel", l => Intro(l).Intro1Heading, Intro1, note: null, "intro.continue", speech);
        var intro2 = IntroScreen.Create(canvas, "Intro2Panel", l => Intro(l).Intro2Heading, Intro2, l => Intro(l).Permission, "intro.chooseSite", speech);
        var locations = LocationsScreen.Create(canvas);
        var description = DescriptionScreen.Create(canvas, speech, narrate);
        var questionnaire = QuizScreen.Create(canvas);
        var notPossible = NotPossibleScreen.Create(canvas);
        var topMenu = TopMenu.Create(canvas);
        var zoomButtons = ZoomButtons.Create(canvas);
        PlatformWords.Follow(scene, scene.FindFirst<SimulatedWalkerHint>(includeInactive: true));
        var settings = SettingsScreen.Create(scene, SettingsKeeper.Of(scene), description.Listen, scene.FindFirst<LocationPermission>());

        Flow.Tour.Of(scene).Screen = (TourScreen)firstState;
        var states = scene.CreateNode("GameStateManager").AddComponent(new GameStateManager
        {
            titlePanel = title.Panel,
            intro1Panel = intro1.Panel,
            intro2Panel = intro2.Panel,
            locationsPanel = locations.Panel,
            mapManager = mapManager,
            questionnaireManager = questionnaire.Panel,
            descriptionPanel = description.Panel,
            notPossiblePanel = notPossible.Panel,
            topMenu = topMenu.Node,
            zoomButtons = zoomButtons.Node,
        });
        locations.List.gameStateManager = states;
        // The power bar lives in the top menu, which is drawn over the screens and so made after them.
        questionnaire.Quiz.menu = topMenu.Node;
        questionnaire.Quiz.powerBarSlider = topMenu.PowerBar;
        notPossible.Sequence.powerBarSlider = topMenu.PowerBar;

        title.Settings.Click += settings.Open;
        title.Begin.Click += states.OnNextButtonPressed;
        title.Begin.Click += () => intro1.Story.Show(Intro1(language.Current));
        intro1.Continue.Click += states.OnNextButtonPressed;
        intro1.Continue.Click += () => intro2.Story.Show(Intro2(language.Current));
        intro2.Continue.Click += states.requestLocationPermission;
        description.Quiz.Click += states.OpenQuestionnaire;
        topMenu.Back.Click += states.OnBackPressed;
        tourCanvas.Cancel += states.OnBackPressed;
        // The walker's keys walk on the map; elsewhere the arrows belong to the lists.
        if (scene.FindFirst<LocationService>()?.provider is SimulatedWalker walker) walker.KeysAct = () => mapManager.ActiveInHierarchy;
        topMenu.Home.Click += states.OnHomePressed;
        topMenu.Home.Click += () => intro1.Story.Show(Intro1(language.Current));
        topMenu.Locations.Click += states.OnLocationsPressed;
        // A higher zoom level is a closer view: the zoom component's ZoomOut is the + button's.
        zoomButtons.ZoomIn.Click += map.Zoom.ZoomOut;
        zoomButtons.ZoomOut.Click += map.Zoom.ZoomIn;
        zoomButtons.Reset.Click += map.Zoom.ResetMapToDefault;
        map.Labels.keepClear.AddRange([topMenu.Node.Rect(), zoomButtons.ZoomIn.Node.Rect(), zoomButtons.ZoomOut.Node.Rect(), zoomButtons.Reset.Node.Rect()]);
        map.Marker.keepClear.AddRange([zoomButtons.ZoomIn.Node.Rect(), zoomButtons.ZoomOut.Node.Rect(), zoomButtons.Reset.Node.Rect()]);

        if (scene.FindFirst<SpeechAnnouncer>() is { } announcer)
        {
            var voicing = scene.CreateNode("SelfVoicing").AddComponent(new SelfVoicing
            {
                announcer = announcer,
                narrate = narrate,
                list = locations.List,
                screens =
                [
                    (title.Panel, () => LabelText(title.Panel, "Title")),
                    (intro1.Panel, () => LabelText(intro1.Panel, "Heading")),
                    (intro2.Panel, () => LabelText(intro2.Panel, "Heading")),
                    (locations.Panel, () => LabelText(locations.Panel, "Heading")),
                    (mapManager, () => string.Format(CultureInfo.InvariantCulture, SpokenPhrases.For(TourLanguage.Of(scene).Current).MapHeading, SpokenSiteName.Of(Flow.Tour.Of(scene).Target.name))),
                    // The story, read as it opens with narration on, begins with the site's name itself.
                    (questionnaire.Panel, () => LabelText(questionnaire.Panel, "QuestionText")),
                    (settings.canvas, () => LabelText(settings.canvas, "Heading")),
                ],
            });
            settings.narrateToggle.ValueChanged += on => voicing.narrate = on;
        }
        settings.narrateToggle.ValueChanged += on => map.Guidance.narrate = on;
        return states;
    }

    /// <summary>The words of the first label under the named node of a screen.</summary>
    private static string? LabelText(SceneNode screen, string name) =>
        screen.FindDescendant(name)?.GetComponentInChildren<RichLabel>() is { } label ? SpeechText.Plain(label.Text) : null;
}
