using System.Text.Json;
using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Tests.Content;

/// <summary>
/// Each language's own content files in the shape of the files they translate: every site under its
/// exact name and in order, every introduction's text, the twenty excuses; each in its language.
/// </summary>
public sealed class TranslatedContentTests
{
    private sealed record Site(string Name, string Description);

    private static T Read<T>(string file)
    {
        using var stream = MemoryWalk.Content.Open(file);
        return JsonSerializer.Deserialize<T>(stream, new JsonSerializerOptions(JsonSerializerDefaults.Web))!;
    }

    [ContentFact("pt/sites.json")]
    public void EverySiteHasItsPortugueseStoryUnderItsExactNameInCatalogueOrder()
    {
        var sites = Read<List<Site>>("pt/sites.json");

        Assert.Equal(Locations.SiteNames, sites.Select(s => s.Name));
        // The guess knows too few words to call every Portuguese story plainly so; it does tell one left in English.
        Assert.All(sites, s => Assert.True(LanguageGuess.Plainly(s.Description) != TextLanguage.English, s.Name + " reads as English"));
        // The two the catalogue already has in Portuguese were reviewed: copied as they are.
        var catalogue = SiteTexts.Descriptions();
        Assert.All(sites.Where(s => SiteTexts.LanguageOf(s.Name) == TextLanguage.Portuguese), s => Assert.Equal(catalogue[s.Name], s.Description));
        AssertPlain(sites.Select(s => s.Description));
    }

    [ContentFact("en/sites.json")]
    public void TheSitesTheCatalogueTellsInPortugueseHaveAnEnglishStory()
    {
        var sites = Read<List<Site>>("en/sites.json");

        Assert.Equal(Locations.SiteNames.Where(n => SiteTexts.LanguageOf(n) == TextLanguage.Portuguese), sites.Select(s => s.Name));
        Assert.All(sites, s => Assert.True(LanguageGuess.Plainly(s.Description) == TextLanguage.English, s.Name + " is not plainly English"));
        AssertPlain(sites.Select(s => s.Description));
    }

    [ContentFact("pt/intro.json")]
    public void ThePortugueseIntroductionsHaveEveryTextAndKeepTheTitle()
    {
        var english = Read<Dictionary<string, string>>("intro.json");
        var portuguese = Read<Dictionary<string, string>>("pt/intro.json");

        Assert.Equal(english.Keys.Order(), portuguese.Keys.Order());
        Assert.Equal("MemoryWalk", portuguese["title"]);
        Assert.Equal(TextLanguage.Portuguese, LanguageGuess.Plainly(portuguese["intro1"]));
        Assert.Equal(TextLanguage.Portuguese, LanguageGuess.Plainly(portuguese["intro2"]));
        Assert.Equal(english["intro2"].Split("<b>").Length, portuguese["intro2"].Split("<b>").Length);
        AssertPlain(portuguese.Values.Select(v => v.Replace("<b>", "").Replace("</b>", "")));
    }

    [ContentFact("pt/excuses.json")]
    public void TheTwentyExcusesHaveTheirPortugueseInTheCataloguesOrder()
    {
        var excuses = Read<List<string>>("pt/excuses.json");

        Assert.Equal(Locations.technicalExcuses.Count, excuses.Count);
        Assert.Equal(excuses.Count, excuses.Distinct().Count());
        Assert.Empty(excuses.Intersect(Locations.technicalExcuses));
        AssertPlain(excuses);
    }

    private static void AssertPlain(IEnumerable<string> texts)
    {
        var all = texts.ToList();
        Assert.All(all, t => Assert.True(t.Length > 0 && t == t.Trim() && !t.Contains('<') && !t.Contains('>'), $"\"{t}\""));
        Assert.Empty(all.SelectMany(t => t).Where(c => c != '\n' && !GlyphSet.CodePoints.Contains(c)).Distinct().Select(c => $"U+{(int)c:X4}"));
    }
}
