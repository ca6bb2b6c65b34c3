using System.Text.Json;
using System.Text.RegularExpressions;

namespace MemoryWalk.Tests.Content;

/// <summary>The title screen's wording and the two introductions.</summary>
public partial class IntroContentTests
{
    private static readonly Dictionary<string, string> Texts = Load();

    private static Dictionary<string, string> Load()
    {
        using var stream = MemoryWalk.Content.Open("intro.json");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(stream)!;
    }

    [Fact]
    public void EveryTextTheScreensShowIsThere()
    {
        Assert.Equal(["intro1", "intro2", "permission", "subtitle", "title"], Texts.Keys.Order());
        Assert.All(Texts.Values, t => Assert.False(string.IsNullOrWhiteSpace(t)));
    }

    [Theory]
    [InlineData("intro1")]
    [InlineData("intro2")]
    public void TheIntroductionsAreEnglishWithOnlyBalancedBoldMarkup(string key)
    {
        var text = Texts[key];

        Assert.Equal("English", LanguageGuess.Of(text));
        var tags = Tag().Matches(text).Select(m => m.Value).ToList();
        Assert.All(tags, t => Assert.Contains(t, new[] { "<b>", "</b>" }));
        Assert.Equal(tags.Count(t => t == "<b>"), tags.Count(t => t == "</b>"));
        Assert.DoesNotMatch("<b>(?:(?!</b>).)*<b>", text);
    }

    [Fact]
    public void TheSecondIntroductionWalksThroughAVisitInOrder()
    {
        var text = Texts["intro2"].ToLowerInvariant();
        var steps = new[] { "choose a site", "walk", "read", "answer", "not yet possible" };

        var positions = steps.Select(s => text.IndexOf(s, StringComparison.Ordinal)).ToList();

        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);
    }

    [GeneratedRegex("</?[^>]*>")]
    private static partial Regex Tag();
}
