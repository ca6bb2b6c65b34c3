using MemoryWalk.Platform.Device;

namespace MemoryWalk.Platform.Tests.Device;

public sealed class SpeechSentencesTests
{
    [Theory]
    // Site names and titles with their abbreviations, in both languages.
    [InlineData("The Mosteiro de S. Domingos stood by the Rossio. It burned in 1755.", "The Mosteiro de S. Domingos stood by the Rossio. | It burned in 1755.")]
    [InlineData("MOSTEIRO DE S. DOMINGOS.\nThe brotherhood met there.", "MOSTEIRO DE S. DOMINGOS. | The brotherhood met there.")]
    [InlineData("D. Henrique, filho de D. João I, organizou as viagens. Delas tirou proveito.", "D. Henrique, filho de D. João I, organizou as viagens. | Delas tirou proveito.")]
    [InlineData("Fr. Francisco preached there c. 1550. Few listened.", "Fr. Francisco preached there c. 1550. | Few listened.")]
    [InlineData("O Centro Cultural Dr. Magalhães Lima fica na antiga igreja. A Alfama à sua volta.", "O Centro Cultural Dr. Magalhães Lima fica na antiga igreja. | A Alfama à sua volta.")]
    [InlineData("Sto. António e Sta. Engrácia. Sr. Silva e a Sra. Costa.", "Sto. António e Sta. Engrácia. | Sr. Silva e a Sra. Costa.")]
    // Initials, and the numerals of kings and centuries, which do end a sentence.
    [InlineData("Charles R. Boxer and A. C. de C. M. Saunders wrote of it. Both in English.", "Charles R. Boxer and A. C. de C. M. Saunders wrote of it. | Both in English.")]
    [InlineData("The statue of King José I. Nothing in the square recalls them.", "The statue of King José I. | Nothing in the square recalls them.")]
    [InlineData("Foi construído no reinado de D. Manuel I. A fachada ficou.", "Foi construído no reinado de D. Manuel I. | A fachada ficou.")]
    [InlineData("A Lisboa do século XVI. D. Manuel I mudou o paço.", "A Lisboa do século XVI. | D. Manuel I mudou o paço.")]
    [InlineData("Reinou D. João V. O ouro chegava do Brasil.", "Reinou D. João V. | O ouro chegava do Brasil.")]
    // Numbers: a stop within one, after a year, an ordinal sign.
    [InlineData("It rose 3.5 metres in 1755. Then it fell.", "It rose 3.5 metres in 1755. | Then it fell.")]
    [InlineData("Na Rua n.º 5 viviam 1.200 pessoas. Hoje poucas.", "Na Rua n.º 5 viviam 1.200 pessoas. | Hoje poucas.")]
    [InlineData("Em 300 a.C. Os romanos ainda não tinham chegado.", "Em 300 a.C. Os romanos ainda não tinham chegado.")]
    // Questions, exclamations, ellipses, quotes, and a stop before a lower-case word.
    [InlineData("Porquê? Ninguém sabe! Talvez… Ou não.", "Porquê? | Ninguém sabe! | Talvez… | Ou não.")]
    [InlineData("They were called “negros de ganho.” They sold water.", "They were called “negros de ganho.” | They sold water.")]
    [InlineData("Wait... Then go.", "Wait... | Then go.")]
    [InlineData("See p. 12 and cf. the map.", "See p. 12 and cf. the map.")]
    // Paragraphs, markup, and what has no words.
    [InlineData("<b>Rua dos Douradores</b> keeps its name.\n\nThe gilders left", "Rua dos Douradores keeps its name. | The gilders left")]
    [InlineData("One * * *\n* *\nTwo", "One * * * | Two")]
    [InlineData("  ", "")]
    public void SentencesEndWhereTheTextSaysAndNotAtAnAbbreviation(string text, string expected)
    {
        var shown = SpeechText.Shown(text);

        var sentences = SpeechSentences.Of(text);

        Assert.Equal(expected, string.Join(" | ", sentences.Select(s => shown[s.Start..s.End])));
        Assert.All(sentences, s => Assert.Equal(SpeechText.Words(shown[s.Start..s.End]), s.Words));
    }

    [Fact]
    public void TheSentencesWordsTogetherAreTheWholeTextsWords()
    {
        const string text = "<b>Poço dos Negros</b> – “the well of the Blacks”. In 1515, D. Manuel I ordered a pit dug!\n\nIt is gone.";

        Assert.Equal(SpeechText.Plain(text), string.Join(" ", SpeechSentences.Of(text).Select(s => s.Words)));
    }
}
