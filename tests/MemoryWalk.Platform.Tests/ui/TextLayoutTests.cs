using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

public class TextLayoutTests
{
    private static readonly Font Font = Font.Default;

    [Fact]
    public void A_long_paragraph_wraps_greedily_at_spaces_within_the_width()
    {
        var text = TextSamples.Paragraph(3000);
        const float width = 900, size = 40;

        var layout = TextLayout.Build(RichText.Parse(text), Font, size, width);

        Assert.Equal(3000, text.Length);
        Assert.True(layout.Lines.Count > 30, $"only {layout.Lines.Count} lines");
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var lineTexts = layout.Lines.Select(line => LineText(layout, line)).ToList();
        Assert.Equal(words, lineTexts.SelectMany(l => l.Split(' ')));
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            Assert.True(line.Width <= width, $"line {i} is {line.Width} wide");
            if (i + 1 == layout.Lines.Count) continue;
            // Greedy: the next line's first word would not have fitted after a space.
            var nextWord = lineTexts[i + 1].Split(' ')[0];
            Assert.True(line.Width + Measure(" " + nextWord, size) > width, $"line {i} could have taken \"{nextWord}\"");
        }
    }

    [Fact]
    public void Preferred_height_is_the_line_count_times_the_line_height_and_grows_as_the_width_shrinks()
    {
        var ui = new UiFixture();
        var label = Widgets.Paragraph(ui.Root, "Paragraph", TextSamples.Paragraph(3000));
        label.Node.Rect().Size = new System.Numerics.Vector2(900, 0);
        ui.Layout();

        var layout = label.Layout;
        Assert.Equal(layout.Lines.Count * layout.LineHeight, label.Node.Rect().Rect.Height, 2);
        Assert.Equal(layout.Height, label.PreferredHeight(900), 2);
        Assert.True(label.PreferredHeight(450) > 1.8f * label.PreferredHeight(900));
        Assert.Equal(TextLayout.NaturalLineHeight(Font.Regular, 40), layout.LineHeight, 3);
    }

    [Fact]
    public void Line_breaks_and_overlong_words_break_where_they_must()
    {
        var layout = TextLayout.Build(RichText.Parse("one\ntwo\n\nthree " + new string('w', 60)), Font, 40, 600);

        var lines = layout.Lines.Select(l => LineText(layout, l)).ToList();
        Assert.Equal(["one", "two", "", "three"], lines.Take(4));
        Assert.True(lines.Count >= 6, "the long word should take several lines");
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 600));
        Assert.Equal(new string('w', 60), string.Concat(lines.Skip(4)));
    }

    [Fact]
    public void Bold_runs_are_measured_with_the_bold_face_and_markup_takes_no_room()
    {
        var plain = TextLayout.Build(RichText.Parse("MOCAMBO"), Font, 40, float.PositiveInfinity);
        var bold = TextLayout.Build(RichText.Parse("<b>MOCAMBO</b>"), Font, 40, float.PositiveInfinity);

        Assert.Equal(7, bold.Glyphs.Count);
        Assert.All(bold.Glyphs, g => Assert.True(g.Bold));
        Assert.True(bold.Width > plain.Width);
    }

    [Theory]
    [InlineData("ã", 'ã', true)]
    [InlineData("“", '“', true)]
    [InlineData("Ł", 'Ł', true)]
    [InlineData("П", 'П', false)]
    [InlineData("ж", 'ж', false)]
    [InlineData("→", '→', false)]
    [InlineData("中", GlyphSet.Replacement, true)]
    [InlineData("😀", 0x1F600, false)]
    public void Any_code_point_the_face_has_is_measured_as_itself_and_others_as_the_fallback_glyph(string text, int drawn, bool preloaded)
    {
        var layout = TextLayout.Build(RichText.Parse(text), Font, 40, float.PositiveInfinity);

        var glyph = Assert.Single(layout.Glyphs);
        Assert.Equal(drawn, glyph.CodePoint);
        Assert.Equal(preloaded, GlyphSet.IsPreloaded(drawn));
        Assert.Contains(drawn, GlyphSet.CodePointsFor(Font.Regular, [GlyphSet.PageOf(drawn)]));
    }

    [Fact]
    public void A_page_brings_the_code_points_the_face_has_around_a_letter_and_nothing_it_lacks()
    {
        var face = Font.Regular;

        var cyrillic = GlyphSet.CodePointsFor(face, [GlyphSet.PageOf('П')]).Except(GlyphSet.CodePoints).ToList();
        var han = GlyphSet.CodePointsFor(face, [GlyphSet.PageOf('中')]);

        Assert.Contains('Ё', cyrillic);
        Assert.Contains('я', cyrillic);
        Assert.All(cyrillic, c => Assert.True(c >= 0x400 && c < 0x480 && face.HasGlyph(c)));
        Assert.Equal(GlyphSet.CodePoints, han);
    }

    [Fact]
    public void A_label_lays_out_again_only_when_text_size_or_width_changes()
    {
        var ui = new UiFixture();
        var label = Widgets.Label(ui.Root, "Label", "Rua dos Douradores");
        label.Node.Rect().Size = new System.Numerics.Vector2(600, 100);
        ui.Host.Frames(2);
        var first = label.Layout;

        ui.Host.Frames(3);
        label.Text = "Rua dos Douradores";
        label.Color = Theme.Accent;
        Assert.Same(first, label.Layout);

        label.Text = "Rossio";
        var afterText = label.Layout;
        Assert.NotSame(first, afterText);

        label.FontSize = 50;
        var afterSize = label.Layout;
        Assert.NotSame(afterText, afterSize);

        label.Node.Rect().Size = new System.Numerics.Vector2(300, 100);
        ui.Host.Frame();
        Assert.NotSame(afterSize, label.Layout);

        var cached = label.Layout;
        label.ForceRegenerate();
        Assert.NotSame(cached, label.Layout);
    }

    private static string LineText(TextLayout layout, TextLine line) =>
        string.Concat(layout.Glyphs.Skip(line.Start).Take(line.Count).Select(g => char.ConvertFromUtf32(g.CodePoint)));

    private static float Measure(string text, float size) => text.Sum(c => Font.Regular.Advance(c) * size);
}
