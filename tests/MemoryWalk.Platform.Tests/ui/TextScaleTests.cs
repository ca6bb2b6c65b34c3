using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

/// <summary>The reader's text size: one factor on the screen that every label reads, stepped by Ctrl and + or –.</summary>
public sealed class TextScaleTests
{
    private readonly UiFixture _ui = new();

    public TextScaleTests()
    {
        Widgets.Button(_ui.Root, "Button", "Button");
        _ui.Host.Frame();
    }

    private float Press(Key key, bool ctrl = true)
    {
        if (ctrl) _ui.Host.KeyDown(Key.LeftControl);
        _ui.Host.KeyDown(key);
        _ui.Host.Frame();
        _ui.Host.KeyUp(key);
        if (ctrl) _ui.Host.KeyUp(Key.LeftControl);
        _ui.Host.Frame();
        return _ui.Scene.Screen.TextScale;
    }

    [Fact]
    public void CtrlPlusAndMinusStepAQuarterAtATimeAndStopAtOneAndTwo()
    {
        Assert.Equal([1.25f, 1.5f, 1.75f, 2f, 2f], Enumerable.Range(0, 5).Select(_ => Press(Key.Equal)));
        Assert.Equal([1.75f, 1.5f, 1.25f, 1f, 1f], Enumerable.Range(0, 5).Select(_ => Press(Key.Minus)));
        Assert.Equal(1.25f, Press(Key.KeypadAdd));
        Assert.Equal(1f, Press(Key.KeypadSubtract));
        Press(Key.Equal);
        Press(Key.Equal);
        Assert.Equal(1f, Press(Key.Digit0));
    }

    [Theory]
    [InlineData(Key.Equal, false)]
    [InlineData(Key.Minus, false)]
    [InlineData(Key.Digit0, false)]
    [InlineData(Key.W, true)]
    [InlineData(Key.Up, true)]
    public void WithoutCtrlOrWithAnotherKeyTheTextSizeStays(Key key, bool ctrl)
    {
        _ui.Scene.Screen.TextScale = 1.5f;

        Assert.Equal(1.5f, Press(key, ctrl));
    }

    [Theory]
    [InlineData(Key.Equal, 1.5f)]
    [InlineData(Key.Minus, 1.25f)]
    public void AScaleBetweenTheStepsGoesToTheNextStepThatWay(Key key, float expected)
    {
        _ui.Scene.Screen.TextScale = 1.3f;

        Assert.Equal(expected, Press(key));
    }

    [Theory]
    [InlineData(3f, 2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 2f)]
    public void TheScaleIsKeptBetweenOneAndTwo(float set, float expected)
    {
        _ui.Scene.Screen.TextScale = set;

        Assert.Equal(expected, _ui.Scene.Screen.TextScale);
    }

    [Fact]
    public void EveryLabelIsLaidOutDrawnAndFittedAtItsSizeTimesTheScale()
    {
        var column = Widgets.Panel(_ui.Root, "Column").Stretch();
        column.Node.AddComponent(new VerticalLayout());
        var paragraph = Widgets.Paragraph(column.Node, "Body", TextSamples.Paragraph(300));
        var after = Widgets.Panel(column.Node, "After");
        after.Size = new Vector2(0, 50);
        _ui.Layout();
        var (height, glyph) = (paragraph.Node.Rect().Rect.Height, FirstGlyph());

        _ui.Scene.Screen.TextScale = 2;
        _ui.Layout();

        Assert.Equal(Theme.BodySize, paragraph.FontSize);
        Assert.Equal(2 * Theme.BodySize, paragraph.Layout.EmSize);
        Assert.True(paragraph.Node.Rect().Rect.Height > 2 * height, "the paragraph did not grow with its longer lines");
        Assert.Equal(paragraph.Node.Rect().Rect.Bottom, after.Rect.Y, 2);
        Assert.Equal(2 * glyph.EmPixels, FirstGlyph().EmPixels, 3);

        UiDrawCommand FirstGlyph()
        {
            var list = new UiDrawList();
            CanvasPainter.Paint(_ui.Canvas, list);
            return list.Commands.First(c => c.Kind == UiDrawKind.Glyph && c.Face is not null && ReferenceEquals(c.Face, paragraph.Font.Regular) && c.EmPixels > 0);
        }
    }

    [Fact]
    public void ALabelThatShrinksToFitKeepsItsLineInItsBoxAndAWrappedOneBreaksNoWord()
    {
        var line = Widgets.Label(_ui.Root, "Line", "<b>Answer the quiz</b>");
        line.WordWrap = false;
        line.ShrinkToFit = true;
        line.Node.Rect().Size = new Vector2(400, 120);
        var heading = Widgets.Label(_ui.Root, "Heading", "<b>Postponed, again</b>", Theme.TitleSize);
        heading.ShrinkToFit = true;
        heading.Node.Rect().Size = new Vector2(500, 400);
        _ui.Scene.Screen.TextScale = 2;
        _ui.Layout();

        Assert.True(line.Layout.Width <= 400 && line.Layout.Width > 390, $"the line is {line.Layout.Width} wide in 400");
        Assert.Single(line.Layout.Lines);
        Assert.Equal(["Postponed,", "again"], Lines(heading));

        heading.ShrinkToFit = false;
        heading.ForceRegenerate();
        Assert.NotEqual("Postponed,", Lines(heading)[0]);
        Assert.Equal(2 * Theme.TitleSize, heading.Layout.EmSize);
    }

    private static List<string> Lines(RichLabel label) =>
        [.. label.Layout.Lines.Select(l => string.Concat(label.Layout.Glyphs.Skip(l.Start).Take(l.Count).Select(g => char.ConvertFromUtf32(g.CodePoint))))];
}
