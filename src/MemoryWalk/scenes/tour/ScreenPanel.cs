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
    /// A stack filling the column inside the side margins, <paramref name="top"/> and
    /// <paramref name="bottom"/> from its edges: headings that wrap push what follows down, and a
    /// child with <see cref="FlexibleHeight"/> takes what is left.
    /// </summary>
    public static SceneNode Stack(SceneNode column, float top, float bottom, float spacing)
    {
        var stack = column.AddChild("Stack");
        stack.Rect().Stretch();
        stack.AddComponent(new VerticalLayout { Padding = new Padding(Theme.Margin, top, Theme.Margin, bottom), Spacing = spacing });
        return stack;
    }
}
