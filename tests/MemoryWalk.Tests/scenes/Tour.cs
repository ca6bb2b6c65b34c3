using System.Numerics;
using MemoryWalk.Flow;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Scenes;

namespace MemoryWalk.Tests.Scenes;

/// <summary>The tour scene in a headless host; input goes through the host and the UI's event system.</summary>
internal sealed class Tour
{
    public Tour(int firstState = 0, int width = 540, int height = 960, Action<Scene>? before = null, bool narrate = false)
    {
        Host = new HeadlessHost(width: width, height: height);
        before?.Invoke(Host.Scene);
        AppResources.RegisterTo(Host.Scene);
        States = TourScene.Build(Host.Scene, firstState, TestFolder.Path, new BlankTiles(), narrate);
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public GameStateManager States { get; }

    /// <summary>The scene's own tour: its sites, target and current site.</summary>
    public MemoryWalk.Flow.Tour Model => MemoryWalk.Flow.Tour.Of(Scene);

    public LogCapture Log => Host.Capture;

    public SceneNode Node(string path)
    {
        var node = Scene.Root;
        foreach (var name in path.Split('/')) node = node.FindDescendant(name) ?? throw new InvalidOperationException($"No {name} in the tour scene.");
        return node;
    }

    public LocationsLevelManager List => Scene.FindFirst<LocationsLevelManager>(includeInactive: true)!;

    public DescriptionManager Description => Scene.FindFirst<DescriptionManager>(includeInactive: true)!;

    /// <summary>The list's current entries, in order.</summary>
    public IReadOnlyList<SceneNode> Entries => List.contentParent.Node.Children;

    public static RichLabel LabelOf(SceneNode node) => node.GetComponentInChildren<RichLabel>(includeInactive: true)!;

    /// <summary>
    /// Clicks at the centre of a node's rect on screen, as the last layout placed it. A click that
    /// took its control away (it changed the screen) is followed by a person's pause, so the next
    /// click at the same place is not the second half of a double click.
    /// </summary>
    public void Click(SceneNode node)
    {
        Canvas.ForceUpdateAll(Scene);
        Host.ClickAt(node.Rect().ScreenRect.Center);
        if (!node.ActiveInHierarchy) Host.Seconds(EventSystem.DoubleClickTime);
    }

    public void Click(string path) => Click(Node(path));

    /// <summary>Turns the mouse wheel over a node, one frame.</summary>
    public void Wheel(SceneNode over, float notches)
    {
        Canvas.ForceUpdateAll(Scene);
        Host.MoveTo(over.Rect().ScreenRect.Center);
        Host.Wheel(notches);
        Host.Frame();
    }

    /// <summary>Sends the simulated walker running to the target (Shift and T) and steps frames until the map screen closes, 30 s at most.</summary>
    public void RunToTarget()
    {
        Host.KeyDown(Key.LeftShift);
        Host.KeyDown(Key.T);
        Host.Frame();
        Host.KeyUp(Key.T);
        for (var i = 0; i < 60 * 30 && States.state == 4; i++) Host.Frame();
    }

    public Vector2 WindowSize => new(Scene.Screen.Width, Scene.Screen.Height);
}
