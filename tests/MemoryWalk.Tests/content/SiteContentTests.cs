using System.Text.Json;
using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;

namespace MemoryWalk.Tests.Content;

/// <summary>The shipped site descriptions: one per catalogue site, each readable as it stands.</summary>
public class SiteContentTests
{
    private sealed record Site(string Name, string Description);

    private static readonly List<Site> Sites = Load();

    private static readonly int[] PortugueseIndexes = [14, 31];

    private static List<Site> Load()
    {
        using var stream = MemoryWalk.Content.Open("sites.json");
        return JsonSerializer.Deserialize<List<Site>>(stream, new JsonSerializerOptions(JsonSerializerDefaults.Web))!;
    }

    public static TheoryData<int> Indexes() => [.. Enumerable.Range(0, 41)];

    [Fact]
    public void ThereIsOneDescriptionPerSiteInCatalogueOrderUnderTheExactName()
    {
        Assert.Equal(Locations.SiteNames, Sites.Select(s => s.Name));
    }

    [Fact]
    public void NoTwoDescriptionsAreAlike()
    {
        var repeated = Sites.GroupBy(s => s.Description.Trim()).Where(g => g.Count() > 1).Select(g => string.Join(", ", g.Select(s => s.Name)));
        Assert.Empty(repeated);
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void EachDescriptionIsPlainTextOfTheAllowedLength(int index)
    {
        var text = Sites[index].Description;

        Assert.InRange(text.Length, 137, 3185);
        Assert.False(string.IsNullOrWhiteSpace(text));
        Assert.Equal(text.Trim(), text);
        Assert.DoesNotContain('<', text);
        Assert.DoesNotContain('>', text);
        Assert.DoesNotContain('"', text);
        Assert.All(text, c => Assert.True(!char.IsControl(c) || c == '\n', $"control character U+{(int)c:X4}"));
    }

    [Theory]
    [MemberData(nameof(Indexes))]
    public void EachDescriptionIsInItsLanguage(int index)
    {
        // Plainly in its language, so the Listen button reads it in the right voice.
        var expected = PortugueseIndexes.Contains(index) ? TextLanguage.Portuguese : TextLanguage.English;
        Assert.Equal(expected, LanguageGuess.Plainly(Sites[index].Description));
    }

    [Theory]
    [InlineData("você")]
    [InlineData("registrad")]
    [InlineData(" fato ")]
    [InlineData("Antônio")]
    [InlineData("econômic")]
    [InlineData("equipe")]
    public void ThePortugueseDescriptionsUseEuropeanSpelling(string brazilianForm)
    {
        Assert.All(PortugueseIndexes, i => Assert.DoesNotContain(brazilianForm, Sites[i].Description, StringComparison.OrdinalIgnoreCase));
    }
}
