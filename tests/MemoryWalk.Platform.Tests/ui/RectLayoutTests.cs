using System.Numerics;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

public class RectLayoutTests
{
    // A 540 × 960 window is the reference canvas at half scale (1080 × 1920 units); a square
    // 1080 × 1080 one matches width and height halfway: scale 0.75, canvas 1440 × 1440.
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1080, 0.75f, 1440, 1440)]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    public void Canvas_scales_the_window_from_the_reference_resolution(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        var ui = new UiFixture(width, height);

        Assert.Equal(scale, ui.Canvas.Scale, 3);
        Assert.Equal(canvasWidth, ui.Canvas.Size.X, 1);
        Assert.Equal(canvasHeight, ui.Canvas.Size.Y, 1);
    }

    public static TheoryData<string, int, int, RectF> Placements => new()
    {
        { "centred", 540, 960, new RectF(440, 910, 200, 100) },
        { "centred", 1080, 1080, new RectF(620, 670, 200, 100) },
        { "top left", 540, 960, new RectF(40, 60, 300, 120) },
        { "top left", 1080, 1080, new RectF(40, 60, 300, 120) },
        { "bottom right", 540, 960, new RectF(740, 1740, 300, 120) },
        { "bottom right", 1080, 1080, new RectF(1100, 1260, 300, 120) },
        { "stretched with margins", 540, 960, new RectF(20, 30, 1020, 1840) },
        { "stretched with margins", 1080, 1080, new RectF(20, 30, 1380, 1360) },
        { "top band", 540, 960, new RectF(50, 10, 980, 200) },
        { "top band", 1080, 1080, new RectF(50, 10, 1340, 200) },
        { "pivot top right", 540, 960, new RectF(440, 960, 100, 100) },
        { "pivot top right", 1080, 1080, new RectF(620, 720, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_offsets_place_the_rect_in_the_canvas(string placement, int width, int height, RectF expected)
    {
        var ui = new UiFixture(width, height);
        var rect = Widgets.Panel(ui.Root, placement);
        Configure(rect, placement);

        ui.Layout();

        AssertRect(expected, rect.Rect);
        AssertRect(expected.Scaled(ui.Canvas.Scale), rect.ScreenRect);
    }

    [Fact]
    public void A_resized_window_is_laid_out_again_after_the_next_frame()
    {
        var ui = new UiFixture();
        var rect = Widgets.Panel(ui.Root, "bottom right");
        Configure(rect, "bottom right");
        ui.Host.Frame();

        ui.Host.Resize(1080, 1080);
        ui.Host.Frame();

        AssertRect(new RectF(1100, 1260, 300, 120), rect.Rect);
    }

    [Fact]
    public void A_child_is_placed_inside_its_parents_rect()
    {
        var ui = new UiFixture();
        var parent = Widgets.Panel(ui.Root, "Parent").Stretch(100, 200, 100, 200);
        var child = Widgets.Panel(parent.Node, "Child").Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(50, 50));

        ui.Layout();

        AssertRect(new RectF(100, 200, 880, 1520), parent.Rect);
        AssertRect(new RectF(920, 210, 50, 50), child.Rect);
    }

    private static void Configure(UiRect rect, string placement)
    {
        switch (placement)
        {
            case "centred":
                rect.Size = new Vector2(200, 100);
                break;
            case "top left":
                rect.Place(Vector2.Zero, new Vector2(40, 60), new Vector2(300, 120));
                break;
            case "bottom right":
                rect.Place(Vector2.One, new Vector2(-40, -60), new Vector2(300, 120));
                break;
            case "stretched with margins":
                rect.Stretch(20, 30, 40, 50);
                break;
            case "top band":
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = new Vector2(1, 0);
                rect.Pivot = new Vector2(0.5f, 0);
                rect.Position = new Vector2(0, 10);
                rect.Size = new Vector2(-100, 200);
                break;
            case "pivot top right":
                rect.Pivot = new Vector2(1, 0);
                break;
        }
    }

    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
