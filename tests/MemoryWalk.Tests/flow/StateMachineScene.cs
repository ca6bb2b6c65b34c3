using MemoryWalk.Flow;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Tests.Flow;

/// <summary>
/// A state manager with its ten panels as plain nodes, each with a witness; the top menu sits
/// under a bar node so a test can switch off its parent. The panels start all active, as a scene
/// author might leave them.
/// </summary>
internal sealed class StateMachineScene
{
    public static readonly string[] PanelNames =
        ["title", "intro1", "intro2", "locations", "map", "description", "questionnaire", "notPossible", "topMenu", "zoomButtons"];

    public StateMachineScene(int firstState = 0)
    {
        var scene = Host.Scene;
        var nodes = PanelNames.ToDictionary(n => n, n => new SceneNode(n));
        TopBar = scene.CreateNode("topBar");
        foreach (var (name, node) in nodes)
        {
            node.SetParent(name == "topMenu" ? TopBar : scene.Root);
            node.AddComponent<PanelWitness>();
        }
        Map = nodes["map"];

        Tour.Of(scene).Screen = (TourScreen)firstState;
        States = scene.CreateNode("GameStateManager").AddComponent(new GameStateManager
        {
            titlePanel = nodes["title"],
            intro1Panel = nodes["intro1"],
            intro2Panel = nodes["intro2"],
            locationsPanel = nodes["locations"],
            mapManager = Map,
            descriptionPanel = nodes["description"],
            questionnaireManager = nodes["questionnaire"],
            notPossiblePanel = nodes["notPossible"],
            topMenu = nodes["topMenu"],
            zoomButtons = nodes["zoomButtons"],
        });
        Panels = PanelNames.Select(n => nodes[n]).ToArray();
    }

    public HeadlessHost Host { get; } = new();

    public GameStateManager States { get; }

    public SceneNode[] Panels { get; }

    public SceneNode Map { get; }

    public SceneNode TopBar { get; }

    public IEnumerable<string> Infos => Host.Capture.Infos;

    /// <summary>The panels' own active flags in the fixed order, as a row of 1 and 0.</summary>
    public string PanelRow => string.Concat(Panels.Select(p => p.ActiveSelf ? '1' : '0'));

    /// <summary>Runs the first frame (the manager shows its first state) and forgets the lines so far.</summary>
    public StateMachineScene Started()
    {
        Host.Frame();
        Host.Capture.Clear();
        return this;
    }

    /// <summary>Puts a zoom component on a child of the map root, where the state manager looks for it.</summary>
    public StateMachineScene WithZoomOnMapChild()
    {
        Map.AddChild("mapView").AddComponent<MapZoom>();
        return this;
    }

    public int RecenterRequests => Infos.Count(l => l == "========== RECENTER REQUESTED ==========");
}
