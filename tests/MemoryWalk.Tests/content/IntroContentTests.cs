using System.Text.RegularExpressions;
using MemoryWalk.Platform.Device;

namespace MemoryWalk.Tests.Content;

/// <summary>The title screen's wording and the two introductions.</summary>
public partial class IntroContentTests
{
    private static readonly IntroTexts Texts = IntroTexts.Load();

    [Fact]
    public void EveryTextTheScreensShowIsThere()
    {
        var all = typeof(IntroTexts).GetProperties().Where(p => p.PropertyType == typeof(string)).Select(p => (string?)p.GetValue(Texts));
        Assert.All(all, t => Assert.False(string.IsNullOrWhiteSpace(t)));
    }

    [Theory]
    [InlineData(nameof(IntroTexts.Intro1))]
    [InlineData(nameof(IntroTexts.Intro2))]
    [InlineData(nameof(IntroTexts.Permission))]
    public void TheIntroductionsAreEnglishWithOnlyBalancedBoldMarkup(string which)
    {
        var text = (string)typeof(IntroTexts).GetProperty(which)!.GetValue(Texts)!;

        if (which != nameof(IntroTexts.Permission)) Assert.Equal(TextLanguage.English, LanguageGuess.Plainly(text));
        var tags = Tag().Matches(text).Select(m => m.Value).ToList();
        Assert.All(tags, t => Assert.Contains(t, new[] { "<b>", "</b>" }));
        Assert.Equal(tags.Count(t => t == "<b>"), tags.Count(t => t == "</b>"));
        Assert.DoesNotMatch("<b>(?:(?!</b>).)*<b>", text);
    }

    [Fact]
    public void TheSecondIntroductionWalksThroughAVisitInOrder()
    {
        var text = Texts.Intro2.ToLowerInvariant();
        var steps = new[] { "choose a site", "walk", "read", "answer", "not yet possible" };

        var positions = steps.Select(s => text.IndexOf(s, StringComparison.Ordinal)).ToList();

        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);
    }

    [GeneratedRegex("</?[^>]*>")]
    private static partial Regex Tag();
}
