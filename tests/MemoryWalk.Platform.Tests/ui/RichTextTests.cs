using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

public class RichTextTests
{
    // Runs written as text with bold parts in [brackets].
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("<b>MOCAMBO</b>", "[MOCAMBO]")]
    [InlineData("a <b>bold</b> word", "a [bold] word")]
    [InlineData("<b>RUA DOS DOURADORES </b>", "[RUA DOS DOURADORES ]")]
    [InlineData("a <b>unclosed", "a <b>unclosed")]
    [InlineData("stray </b> close", "stray </b> close")]
    [InlineData("<b>one</b> and <b>two", "[one] and <b>two")]
    [InlineData("<b>outer <b>inner</b> still</b> not", "[outer inner still] not")]
    [InlineData("<i>italic</i> <b>x</b>", "<i>italic</i> [x]")]
    [InlineData("<B>upper</B>", "<B>upper</B>")]
    [InlineData("1 < 2 <b>and</b> 3 > 2", "1 < 2 [and] 3 > 2")]
    [InlineData("<b></b>", "")]
    public void Bold_markup_pairs_up_and_anything_else_stays_text(string markup, string expected)
    {
        var runs = RichText.Parse(markup);

        Assert.Equal(expected, string.Concat(runs.Select(r => r.Bold ? "[" + r.Text + "]" : r.Text)));
        Assert.All(runs, r => Assert.NotEmpty(r.Text));
    }
}
