using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>The root of one screen: a full-window paper background and a reading column on it.</summary>
internal static class ScreenPanel
{
    /// <summary>
    /// The panel starts inactive: the state manager shows the first screen, and the screens'
    /// components get their activation calls from it, not from the building of the scene.
    /// </summary>
    public static (SceneNode Panel, SceneNode Column) Create(SceneNode canvas, string name, bool belowTopMenu)
    {
        var panel = canvas.AddChild(name);
        panel.SetActive(false);
        panel.Rect().Stretch();
        Widgets.Image(panel, "Background", Theme.Background).Node.Rect().Stretch();

        var column = panel.AddChild("Column");
        column.AddComponent(new ReadingColumn { top = belowTopMenu ? TopMenu.Height : 0 });
        return (panel, column);
    }

    /// <summary>
    /// The screen's bands, a column filling the reading column inside the side margins and the
    /// bottom one, <paramref name="top"/> below its top, <paramref name="spacing"/> between bands:
    /// headings that wrap push what follows down, and a band with <see cref="FlexibleHeight"/>
    /// takes what is left.
    /// </summary>
    public static SceneNode Stack(SceneNode column, float top, float spacing, float right = Theme.Margin)
    {
        var stack = column.AddChild("Stack");
        stack.Rect().Stretch();
        stack.AddComponent(new VerticalLayout { Padding = new Padding(Theme.Margin, top, right, Theme.Margin), Spacing = spacing });
        return stack;
    }

    /// <summary>A band of its own stack, <paramref name="spacing"/> between its children, that takes the height the bands below it leave.</summary>
    public static SceneNode Body(SceneNode stack, float spacing)
    {
        var body = stack.AddChild("Body");
        body.Rect();
        body.AddComponent(new VerticalLayout { Spacing = spacing });
        body.AddComponent<FlexibleHeight>();
        return body;
    }

    /// <summary>The row of buttons at the foot of the stack, one control tall; its buttons place themselves in it.</summary>
    public static SceneNode Foot(SceneNode stack)
    {
        var foot = stack.AddChild("Foot");
        foot.Rect().Size = new Vector2(0, Theme.ControlHeight);
        return foot;
    }
}
