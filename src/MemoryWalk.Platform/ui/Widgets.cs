using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// Builds widget node trees in the theme's look. Each call adds one node (with children where the
/// widget needs them) under <c>parent</c> and returns the widget, buttons and toggles with their
/// parts; place it through its node's <see cref="UiRect"/>, which starts as a fixed size at the parent's centre.
/// </summary>
public static class Widgets
{
    /// <summary>The node's rect, added if it has none.</summary>
    public static UiRect Rect(this SceneNode node) => node.GetComponent<UiRect>() ?? node.AddComponent<UiRect>();

    /// <summary>A canvas filling the window, under the scene's root, and the event system that routes input to it.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas")
    {
        var node = scene.CreateNode(name);
        node.Rect().Stretch();
        var canvas = node.AddComponent<Canvas>();
        if (scene.FindFirst<EventSystem>(includeInactive: true) is null) scene.CreateNode("EventSystem").AddComponent<EventSystem>();
        return canvas;
    }

    public static UiRect Panel(SceneNode parent, string name)
    {
        var node = parent.AddChild(name);
        return node.Rect();
    }

    public static Image Image(SceneNode parent, string name, Color color, float cornerRadius = 0)
    {
        var image = parent.AddChild(name).AddComponentWithRect<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static RichLabel Label(SceneNode parent, string name, string text, float size = Theme.BodySize, Color? color = null)
    {
        var label = parent.AddChild(name).AddComponentWithRect<RichLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Theme.Ink;
        return label;
    }

    /// <summary>
    /// A label that is as tall as its wrapped text, and at least <paramref name="minHeight"/>, for
    /// vertical layouts; a word too long for a line shrinks the text rather than break.
    /// </summary>
    public static RichLabel Paragraph(SceneNode parent, string name, string text, float size = Theme.BodySize, Color? color = null, float minHeight = 0)
    {
        var label = Label(parent, name, text, size, color);
        label.ShrinkToFit = true;
        label.Node.AddComponent(new HeightFitter { MinHeight = minHeight });
        return label;
    }

    /// <summary>A rounded button with a centred label; primary ones are filled with the accent colour.</summary>
    public static ButtonParts Button(SceneNode parent, string name, string text, bool primary = true)
    {
        var node = parent.AddChild(name);
        node.Rect().Size = new Vector2(360, Theme.ControlHeight);
        var background = node.AddComponent<Image>();
        background.Color = primary ? Theme.Accent : Theme.SurfaceSunken;
        background.CornerRadius = Theme.CornerRadius;
        var label = Label(node, "Label", "<b>" + text + "</b>", Theme.BodySize, primary ? Theme.OnAccent : Theme.Ink);
        label.Node.Rect().Stretch(Theme.SpaceSmall, 0, Theme.SpaceSmall, 0);
        label.Alignment = TextAlignment.Center;
        label.WordWrap = false;
        label.ShrinkToFit = true;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = background;
        return new ButtonParts(button, background, label);
    }

    /// <summary>A check box (a round radio mark when in a group) with a label to its right.</summary>
    public static ToggleParts Toggle(SceneNode parent, string name, string text, ToggleGroup? group = null)
    {
        const float box = 64;
        var node = parent.AddChild(name);
        node.Rect().Size = new Vector2(600, 88);
        var hitArea = node.AddComponent<Image>();
        hitArea.Color = Color.Clear;

        var radius = group is null ? 14f : box / 2;
        var frame = Image(node, "Box", Theme.Divider, radius);
        frame.Node.Rect().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(box, box));
        var inside = Image(frame.Node, "Inside", Theme.Surface, radius - 5);
        inside.Node.Rect().Stretch(5, 5, 5, 5);
        var check = Image(frame.Node, "Checkmark", Theme.Accent, radius - 12);
        check.Node.Rect().Stretch(14, 14, 14, 14);

        var label = Label(node, "Label", text);
        label.Node.Rect().Stretch(box + Theme.SpaceMedium, 0, 0, 0);
        label.Alignment = TextAlignment.Left;
        label.ShrinkToFit = true;

        var toggle = node.AddComponent<Toggle>();
        toggle.TargetGraphic = frame;
        toggle.Checkmark = check;
        toggle.Group = group;
        return new ToggleParts(toggle, hitArea, frame, label);
    }

    /// <summary>A pill track, an accent fill and a round handle.</summary>
    public static Slider Slider(SceneNode parent, string name, float min = 0, float max = 1, float value = 0)
    {
        const float handle = 52, track = 16;
        var node = parent.AddChild(name);
        node.Rect().Size = new Vector2(600, 72);
        var hitArea = node.AddComponent<Image>();
        hitArea.Color = Color.Clear;

        var background = Image(node, "Track", Theme.SurfaceSunken, track / 2);
        background.RaycastTarget = false;
        var trackRect = background.Node.Rect();
        trackRect.AnchorMin = new Vector2(0, 0.5f);
        trackRect.AnchorMax = new Vector2(1, 0.5f);
        trackRect.SetOffsets(new Vector2(handle / 2, -track / 2), new Vector2(-handle / 2, track / 2));

        var fillArea = Panel(background.Node, "Fill Area").Stretch();
        var fill = Image(fillArea.Node, "Fill", Theme.Accent, track / 2);
        fill.RaycastTarget = false;
        fill.Node.Rect().Stretch();

        var handleArea = Panel(node, "Handle Area");
        handleArea.AnchorMin = new Vector2(0, 0.5f);
        handleArea.AnchorMax = new Vector2(1, 0.5f);
        handleArea.SetOffsets(new Vector2(handle / 2, -handle / 2), new Vector2(-handle / 2, handle / 2));
        var knob = Image(handleArea.Node, "Handle", Theme.Accent, handle / 2);
        knob.RaycastTarget = false;
        // The slider anchors it at the value across the full height of the handle area.
        knob.Node.Rect().Size = new Vector2(handle, 0);
        var knobInside = Image(knob.Node, "Inside", Theme.Surface, handle / 2 - 8);
        knobInside.RaycastTarget = false;
        knobInside.Node.Rect().Stretch(8, 8, 8, 8);

        var slider = node.AddComponent<Slider>();
        slider.TargetGraphic = knob;
        slider.FillRect = fill.Node.Rect();
        slider.HandleRect = knob.Node.Rect();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// A rounded viewport on a surface colour, with a content node anchored to its top that stacks
    /// its children and grows to fit them, and a slim bar at the right that shows where the view is.
    /// </summary>
    public static ScrollViewParts ScrollView(SceneNode parent, string name, float padding = Theme.SpaceMedium)
    {
        var node = parent.AddChild(name);
        node.Rect();
        var background = node.AddComponent<Image>();
        background.Color = Theme.Surface;
        background.CornerRadius = Theme.CornerRadius;

        var content = Panel(node, "Content");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.Position = Vector2.Zero;
        content.Size = Vector2.Zero;
        // Room on the right for the indicator.
        var stack = content.Node.AddComponent(new VerticalLayout { Padding = new Padding(padding, padding, padding + 16, padding), Spacing = Theme.SpaceMedium });
        content.Node.AddComponent<HeightFitter>();

        var indicator = Image(node, "Indicator", Theme.InkMuted.WithAlpha(0.35f), 4);
        indicator.RaycastTarget = false;
        var bar = indicator.Node.Rect();
        bar.AnchorMin = new Vector2(1, 0);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(1, 0.5f);
        bar.Position = new Vector2(-10, 0);
        bar.Size = new Vector2(8, -24);

        var scroll = node.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Indicator = indicator;
        return new ScrollViewParts(scroll, background, stack);
    }

    private static T AddComponentWithRect<T>(this SceneNode node) where T : Component, new()
    {
        node.Rect();
        return node.AddComponent<T>();
    }
}
