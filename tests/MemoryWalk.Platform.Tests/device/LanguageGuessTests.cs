using MemoryWalk.Platform.Device;

namespace MemoryWalk.Platform.Tests.Device;

public sealed class LanguageGuessTests
{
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
