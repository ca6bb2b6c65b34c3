using MemoryWalk.Platform.Device;

namespace MemoryWalk.Platform.Tests.Device;

public sealed class LanguageGuessTests
{
    [Theory]
    [InlineData("The church of the brotherhood was rebuilt after the earthquake, with the help of its members.", TextLanguage.English)]
    [InlineData("A irmandade foi fundada no convento, e os seus membros pagavam as esmolas que não podiam dar.", TextLanguage.Portuguese)]
    // Portuguese names in an English sentence, and the other way round.
    [InlineData("Rua dos Douradores keeps the name of the gilders of the lower town.", TextLanguage.English)]
    [InlineData("O Largo do Rossio era o centro da cidade, com the Inquisition ao lado.", TextLanguage.Portuguese)]
    // Nothing to tell them apart by: the English voice.
    [InlineData("MOSTEIRO DE S. DOMINGOS", TextLanguage.English)]
    [InlineData("", TextLanguage.English)]
    public void TheLanguageWithMoreOfItsCommonWordsWins(string text, TextLanguage expected)
    {
        Assert.Equal(expected, LanguageGuess.Of(text));
    }

    [Theory]
    [InlineData("The ships of the crown were loaded at the quay, and the goods were carried from there to the houses of the city.", TextLanguage.English)]
    [InlineData("Os navios da coroa eram carregados no cais, e as mercadorias que chegavam foram levadas pelos escravos para as casas da cidade.", TextLanguage.Portuguese)]
    [InlineData("MOSTEIRO DE S. DOMINGOS", null)]
    [InlineData("The Casa da Guiné e da Mina, do Brasil e da Índia, the office of the trade.", null)]
    public void PlainlyNamesALanguageOnlyBeyondDoubt(string text, TextLanguage? expected)
    {
        Assert.Equal(expected, LanguageGuess.Plainly(text));
    }
}
