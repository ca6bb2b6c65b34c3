using System.Numerics;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

public class ScrollViewTests
{
    private readonly UiFixture _ui = new();
    private readonly ScrollView _scroll;
    private readonly RichLabel _text;

    public ScrollViewTests()
    {
        _scroll = Widgets.ScrollView(_ui.Root, "Description").Scroll;
        _scroll.Node.Rect().Stretch(60, 400, 60, 400);
        _text = Widgets.Paragraph(_scroll.Content!.Node, "Text", TextSamples.Paragraph(3000));
        _ui.Host.Frame();
    }

    private RectF Viewport => _scroll.Node.Rect().Rect;

    private RectF Content => _scroll.Content!.Rect;

    [Fact]
    public void Position_one_shows_the_top_after_the_content_grows_and_a_force_update()
    {
        _text.Text = "Custom Description";
        _ui.Host.Frame();
        _scroll.VerticalNormalizedPosition = 0;
        _text.Text = TextSamples.Paragraph(3000);
        _text.ForceRegenerate();

        Canvas.ForceUpdateAll(_ui.Scene);
        _scroll.VerticalNormalizedPosition = 1;
        Canvas.ForceUpdateAll(_ui.Scene);

        Assert.Equal(Viewport.Y, Content.Y, 2);
        Assert.True(Content.Height > 3 * Viewport.Height);
        _scroll.VerticalNormalizedPosition = 0;
        Canvas.ForceUpdateAll(_ui.Scene);
        Assert.Equal(Viewport.Bottom, Content.Bottom, 2);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_and_stops_at_both_ends()
    {
        _ui.Host.MoveTo(_ui.CentreOf(_scroll));
        _ui.Host.Wheel(-2);
        _ui.Host.Frame();
        Assert.Equal(Viewport.Y - 2 * _scroll.ScrollSensitivity, Content.Y, 2);

        _ui.Host.Wheel(10);
        _ui.Host.Frame();
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition);

        _ui.Host.Wheel(-1000);
        _ui.Host.Frame();
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition);
        Assert.Equal(Viewport.Bottom, Content.Bottom, 2);
    }

    [Fact]
    public void Dragging_scrolls_with_the_pointer_and_clicks_nothing_under_it()
    {
        var clicks = 0;
        var button = Widgets.Button(_scroll.Content!.Node, "Inside", "Inside").Button;
        button.Node.SetSiblingIndex(0);
        button.Click += () => clicks++;
        var start = _ui.CentreOf(button);

        _ui.Drag(start, start - new Vector2(0, 150));

        Assert.Equal(0, clicks);
        Assert.Equal(150 / _ui.Canvas.Scale, _scroll.ScrollOffset, 1);
        _ui.Host.Frame();
        Assert.Equal(Viewport.Y - 300, Content.Y, 1);
    }

    [Fact]
    public void Content_below_the_viewport_is_clipped_and_cannot_be_pressed()
    {
        var clicks = 0;
        var button = Widgets.Button(_scroll.Content!.Node, "Below", "Below").Button;
        button.Click += () => clicks++;
        _ui.Layout();
        Assert.True(button.Node.Rect().Rect.Y > Viewport.Bottom);

        var below = new Vector2(_ui.CentreOf(_scroll).X, (Viewport.Bottom + 100) * _ui.Canvas.Scale);
        _ui.Host.ClickAt(below);

        Assert.Equal(0, clicks);
        Assert.Equal(Viewport.Bottom, button.Node.Rect().Clip.Bottom, 2);
    }
}
