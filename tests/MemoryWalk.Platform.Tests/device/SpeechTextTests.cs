using MemoryWalk.Platform.Device;

namespace MemoryWalk.Platform.Tests.Device;

public sealed class SpeechTextTests
{
    [Theory]
    [InlineData("Choose a site and <b>walk there with the map</b>.", "Choose a site and walk there with the map.")]
    [InlineData("<b>SITE OF <b>MEMORY</b></b>", "SITE OF MEMORY")]
    [InlineData("An open <b> tag alone and a <i>stray</i> one", "An open tag alone and a stray one")]
    [InlineData("Footnote* and a path/to * things #1 [2] {3} _here_ @ \\ ~ | ^ = + < >", "Footnote and a path to things 1 2 3 here")]
    [InlineData("Rua dos Douradores – the street of the gilders – keeps “negros de ganho”…", "Rua dos Douradores – the street of the gilders – keeps “negros de ganho”…")]
    [InlineData("Não foi possível: a praça, em 1755 (o terramoto)!", "Não foi possível: a praça, em 1755 (o terramoto)!")]
    [InlineData("Line one.\n\nLine two.\tTabbed", "Line one. Line two. Tabbed")]
    [InlineData("50% & 3 € at 20°", "50% & 3 € at 20°")]
    [InlineData("  <b></b> * ", "")]
    public void OnlyWordsAndSentencePunctuationAreRead(string label, string read)
    {
        Assert.Equal(read, SpeechText.Plain(label));
    }
}
