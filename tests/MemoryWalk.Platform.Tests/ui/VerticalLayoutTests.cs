using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

public class VerticalLayoutTests
{
    [Fact]
    public void Children_stack_inside_the_padding_with_spacing_and_take_the_inner_width()
    {
        var ui = new UiFixture();
        var column = Widgets.Panel(ui.Root, "Column").Stretch();
        column.Node.AddComponent(new VerticalLayout { Padding = new Padding(40, 60, 20, 0), Spacing = 10 });
        var first = Sized(column.Node, "First", 300, 100);
        var hidden = Sized(column.Node, "Hidden", 300, 500);
        hidden.Node.SetActive(false);
        var second = Sized(column.Node, "Second", 300, 50);

        ui.Layout();

        RectLayoutTests.AssertRect(new RectF(40, 60, 1020, 100), first.Rect);
        RectLayoutTests.AssertRect(new RectF(40, 170, 1020, 50), second.Rect);
    }

    [Fact]
    public void Without_width_control_children_keep_their_own_width()
    {
        var ui = new UiFixture();
        var column = Widgets.Panel(ui.Root, "Column").Stretch();
        column.Node.AddComponent(new VerticalLayout { ControlChildWidth = false });
        var child = Sized(column.Node, "Child", 300, 100);

        ui.Layout();

        RectLayoutTests.AssertRect(new RectF(0, 0, 300, 100), child.Rect);
    }

    [Fact]
    public void A_fitted_container_is_as_tall_as_its_fitted_label_and_fixed_children()
    {
        var ui = new UiFixture();
        var card = Widgets.Panel(ui.Root, "Card").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(800, 0));
        card.Node.AddComponent(new VerticalLayout { Padding = Padding.All(20), Spacing = 16 });
        card.Node.AddComponent<HeightFitter>();
        var title = Sized(card.Node, "Title", 0, 90);
        var body = Widgets.Paragraph(card.Node, "Body", TextSamples.Paragraph(600));

        ui.Layout();

        var bodyHeight = body.PreferredHeight(760);
        Assert.True(bodyHeight > 5 * body.Layout.LineHeight);
        RectLayoutTests.AssertRect(new RectF(120, 100 + 20 + 90 + 16, 760, bodyHeight), body.Node.Rect().Rect);
        Assert.Equal(20 + 90 + 16 + bodyHeight + 20, card.Rect.Height, 2);
        Assert.Equal(120, title.Rect.Y, 2);
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(400, true)]
    public void A_card_fitted_to_its_text_keeps_its_minimum_grows_with_long_text_and_leaves_an_ignored_mark_to_its_anchors(int length, bool grows)
    {
        var ui = new UiFixture();
        var page = Widgets.Panel(ui.Root, "Page").Stretch();
        page.Node.AddComponent(new VerticalLayout());
        var card = Widgets.Panel(page.Node, "Card");
        card.Node.AddComponent(new VerticalLayout { Padding = new Padding(100, 30, 20, 30) });
        card.Node.AddComponent(new HeightFitter { MinHeight = 150 });
        var mark = Widgets.Panel(card.Node, "Mark").Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(60, 60));
        mark.Node.AddComponent<IgnoredByLayout>();
        var text = Widgets.Paragraph(card.Node, "Text", TextSamples.Paragraph(length));
        var next = Sized(page.Node, "Next", 0, 50);

        ui.Layout();

        var textHeight = text.PreferredHeight(1080 - 120);
        Assert.Equal(grows, textHeight + 60 > 150);
        Assert.Equal(MathF.Max(150, textHeight + 60), card.Rect.Height, 2);
        RectLayoutTests.AssertRect(new RectF(100, 30, 960, textHeight), text.Node.Rect().Rect);
        RectLayoutTests.AssertRect(new RectF(20, card.Rect.Height / 2 - 30, 60, 60), mark.Rect);
        Assert.Equal(card.Rect.Bottom, next.Rect.Y, 2);
    }

    [Fact]
    public void A_flexible_child_takes_the_height_its_siblings_leave_and_follows_a_heading_that_wraps()
    {
        var ui = new UiFixture();
        var column = Widgets.Panel(ui.Root, "Column").Stretch();
        column.Node.AddComponent(new VerticalLayout { Padding = new Padding(0, 100, 0, 200), Spacing = 20 });
        var heading = Widgets.Paragraph(column.Node, "Heading", "Short");
        var middle = Sized(column.Node, "Middle", 0, 10);
        middle.Node.AddComponent<FlexibleHeight>();
        var foot = Sized(column.Node, "Foot", 0, 60);

        ui.Layout();
        var one = heading.Node.Rect().Rect.Height;
        RectLayoutTests.AssertRect(new RectF(0, 100 + one + 20, 1080, 1920 - 100 - 200 - one - 60 - 40), middle.Rect);
        Assert.Equal(1920 - 200 - 60, foot.Rect.Y, 2);

        heading.Text = TextSamples.Paragraph(400);
        ui.Layout();
        var many = heading.Node.Rect().Rect.Height;
        Assert.True(many > 3 * one);
        Assert.Equal(100 + many + 20, middle.Rect.Y, 2);
        Assert.Equal(1920 - 200 - 60, foot.Rect.Y, 2);
    }

    [Fact]
    public void Rebuilding_one_container_places_entries_added_since_the_last_frame_at_once()
    {
        var ui = new UiFixture();
        var content = Widgets.Panel(ui.Root, "Content");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.Size = Vector2.Zero;
        content.Node.AddComponent(new VerticalLayout { Padding = Padding.All(24), Spacing = 16 });
        content.Node.AddComponent<HeightFitter>();
        ui.Host.Frame();
        var template = new SceneNode("Entry");
        template.Rect().Size = new Vector2(0, 120);
        template.AddComponent<Image>();

        for (var i = 0; i < 41; i++) SceneNode.CopyOf(template, content.Node).Name = $"Site {i}";
        content.RebuildLayout();

        Assert.Equal(24 + 41 * 120 + 40 * 16 + 24, content.Rect.Height, 2);
        RectLayoutTests.AssertRect(new RectF(24, 24 + 40 * (120 + 16), 1032, 120), content.Node.Children[^1].Rect().Rect);
    }

    private static UiRect Sized(SceneNode parent, string name, float width, float height)
    {
        var rect = Widgets.Panel(parent, name);
        rect.Size = new Vector2(width, height);
        return rect;
    }
}
