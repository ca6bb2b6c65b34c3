namespace MemoryWalk.Platform.Tests.UI;

internal static class TextSamples
{
    private const string Sentences =
        "Em Lisboa, entre os séculos XV e XVIII, milhares de africanos escravizados e libertos viveram e trabalharam nas ruas da cidade. "
        + "Carregavam água dos chafarizes, vendiam peixe, fruta e carvão, remavam nos barcos do Tejo e construíam navios na Ribeira. "
        + "A Irmandade de Nossa Senhora do Rosário dos Homens Pretos reunia-se no Convento da Graça — e o bairro do Mocambo guardava no nome a memória de quem lá morava. "
        + "“Não há memória sem lugar”, diz quem conduz a visita; por isso caminhamos, rua a rua, até cada sítio. ";

    /// <summary>Accented Portuguese prose of exactly <paramref name="length"/> characters.</summary>
    public static string Paragraph(int length)
    {
        var text = string.Concat(Enumerable.Repeat(Sentences, length / Sentences.Length + 1))[..length];
        return text.EndsWith(' ') ? text[..^1] + "." : text;
    }
}
