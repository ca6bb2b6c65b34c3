using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

/// <summary>A headless scene with one canvas and an event system; input goes through the host.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width: width, height: height);
        Canvas = Widgets.Canvas(Scene);
        Events = Scene.FindFirst<EventSystem>()!;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    public SceneNode Root => Canvas.Node;

    public void Layout() => Canvas.ForceUpdateAll(Scene);

    /// <summary>The window pixel at the centre of a node's rect, after laying out.</summary>
    public Vector2 CentreOf(Component widget)
    {
        Layout();
        return widget.Node.Rect().ScreenRect.Center;
    }

    public void Click(Component widget) => Host.ClickAt(CentreOf(widget));

    /// <summary>Press at <paramref name="from"/>, move in a few frames to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Host.PressAt(from);
        Host.Frame();
        for (var i = 1; i <= steps; i++)
        {
            Host.MoveTo(Vector2.Lerp(from, to, (float)i / steps));
            Host.Frame();
        }
        Host.Release();
        Host.Frame();
    }
}
