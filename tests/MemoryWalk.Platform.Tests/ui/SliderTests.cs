using System.Numerics;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

public class SliderTests
{
    [Theory]
    [InlineData(0, 3, 2, 2, 2f / 3)]
    [InlineData(0, 3, 4, 3, 1)]
    [InlineData(0, 3, -1, 0, 0)]
    [InlineData(-10, 10, 5, 5, 0.75f)]
    [InlineData(2, 2, 7, 2, 0)]
    public void The_value_is_clamped_into_the_range_and_the_fill_spans_its_fraction(float min, float max, float value, float expected, float fraction)
    {
        var ui = new UiFixture();
        var slider = Widgets.Slider(ui.Root, "Power", min, max);

        slider.Value = value;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(fraction, slider.NormalizedValue, 4);
        Assert.Equal(fraction, slider.FillRect!.AnchorMax.X, 4);
        ui.Layout();
        var area = slider.FillRect.Node.Parent!.Rect().Rect;
        Assert.Equal(area.Width * fraction, slider.FillRect.Rect.Width, 2);
    }

    [Fact]
    public void Narrowing_the_range_clamps_the_value_and_notifies()
    {
        var ui = new UiFixture();
        var slider = Widgets.Slider(ui.Root, "Power", 0, 10, 8);
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        slider.MaxValue = 3;
        slider.MinValue = 1;
        slider.SetValueWithoutNotify(0);

        Assert.Equal(1, slider.Value);
        Assert.Equal([3f], seen);
    }

    [Fact]
    public void Dragging_sets_the_value_under_the_pointer_unless_not_interactable()
    {
        var ui = new UiFixture();
        var slider = Widgets.Slider(ui.Root, "Volume", 0, 100, 50);
        slider.Node.Rect().Size = new Vector2(800, 72);
        ui.Layout();
        var area = slider.FillRect!.Node.Parent!.Rect().ScreenRect;
        var y = area.Center.Y;

        ui.Drag(new Vector2(area.X + area.Width * 0.5f, y), new Vector2(area.X + area.Width * 0.25f, y));
        var afterDrag = slider.Value;
        slider.Interactable = false;
        ui.Drag(new Vector2(area.X + area.Width * 0.5f, y), new Vector2(area.Right + 50, y));

        Assert.Equal(25, afterDrag, 0);
        Assert.Equal(afterDrag, slider.Value);
    }
}
