using System.Text.RegularExpressions;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Tests.Language;

/// <summary>The interface's two resources against each other: the same keys, the same place holders and markup, texts the fonts can draw.</summary>
public sealed partial class UiTextTests
{
    private static readonly IReadOnlyDictionary<string, string> English = UiText.All(TextLanguage.English);
    private static readonly IReadOnlyDictionary<string, string> Portuguese = UiText.All(TextLanguage.Portuguese);

    [Fact]
    public void EveryKeyHasATextInBothLanguages()
    {
        Assert.Empty(English.Keys.Except(Portuguese.Keys).Select(k => "only in ui.en.json: " + k)
            .Concat(Portuguese.Keys.Except(English.Keys).Select(k => "only in ui.pt.json: " + k)));
    }

    [Fact]
    public void BothTextsOfAKeyTakeTheSameValuesAndMarkup()
    {
        var faults = English.Keys.Intersect(Portuguese.Keys)
            .Where(k => Marks(English[k]) != Marks(Portuguese[k]))
            .Select(k => $"{k}: \"{English[k]}\" and \"{Portuguese[k]}\"");

        Assert.Empty(faults);
    }

    [Fact]
    public void EveryTextIsTrimmedAndDrawnWithTheAppsFonts()
    {
        var texts = English.Values.Concat(Portuguese.Values).ToList();

        Assert.All(texts, t => Assert.True(t.Length > 0 && t == t.Trim(), $"\"{t}\""));
        Assert.Empty(texts.SelectMany(t => t).Where(c => c != '\n' && !GlyphSet.CodePoints.Contains(c)).Distinct().Select(c => $"U+{(int)c:X4}"));
    }

    [Theory]
    [InlineData("Permitir")]
    [InlineData("Não permitir")]
    [InlineData("Continuar")]
    [InlineData("‹  Voltar")]
    [InlineData("A preparar…")]
    public void ThePortugueseInterfaceUsesTheWordsOfPortugal(string word) => Assert.Contains(word, Portuguese.Values);

    [Fact]
    public void AKeyThatIsMissingSaysWhichFileLacksIt()
    {
        var fault = Assert.Throws<KeyNotFoundException>(() => UiText.Of(TextLanguage.Portuguese, "no.such.key"));
        Assert.Contains("\"no.such.key\"", fault.Message);
        Assert.Contains("ui.pt.json", fault.Message);
    }

    // Place holders, bold markup and line breaks, in order.
    private static string Marks(string text) => string.Concat(Mark().Matches(text).Select(m => m.Value));

    [GeneratedRegex(@"\{\d\}|</?b>|\n")]
    private static partial Regex Mark();
}
