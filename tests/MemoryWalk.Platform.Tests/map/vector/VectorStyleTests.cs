using System.Text;
using MemoryWalk.Platform.Map.Vector;

namespace MemoryWalk.Platform.Tests.Map.Vector;

public sealed class VectorStyleTests
{
    private const string Paints = """[{ "name": "water", "fill": "#A7C4D2" }, { "name": "road", "line": "#FFFFFF", "width": [[12, 1], [16, 4]] }]""";
    private const string Labels = """[{ "name": "street", "text": "#5D5A55", "halo": "#FFFFFF", "size": [[14, 9]], "placement": "line" }]""";

    private static string Style(string paints = Paints, string labels = Labels, string rules = """[{ "layer": "water", "paint": "water" }]""", string land = "#F1ECE2") =>
        $$"""{ "about": "", "land": "{{land}}", "nameKeys": ["name"], "paints": {{paints}}, "labels": {{labels}}, "rules": {{rules}} }""";

    private static VectorStyle Parse(string json) => VectorStyle.Parse(new MemoryStream(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void The_apps_style_reads_and_gives_both_schemas_their_layers()
    {
        var style = VectorStyle.Default;
        foreach (var layer in new[] { "water", "transportation", "transportation_name", "building", "landcover", "place", "poi", "roads", "buildings", "landuse", "places", "pois" })
            Assert.NotEmpty(style.RulesFor(layer));
    }

    [Fact]
    public void A_width_between_two_zooms_grows_geometrically_and_holds_beyond_them()
    {
        var width = Parse(Style()).Paints.Single(p => p.Name == "road").Width;
        Assert.Equal(1f, width.At(10));
        Assert.Equal(2f, width.At(14), 3);
        Assert.Equal(4f, width.At(19));
    }

    public static TheoryData<string, string> BadStyles => new()
    {
        { Style(rules: """[{ "layer": "water", "paint": "lake" }]"""), "lake" },
        { Style(paints: """[{ "name": "water", "fill": "#A7C4D2", "line": "#FFFFFF" }]"""), "either a fill or a line" },
        { Style(land: "paper"), "paper" },
        { Style(paints: """[{ "name": "water", "line": "#A7C4D2", "width": [[16, 4], [12, 1]] }]"""), "rise" },
        { Style(labels: """[{ "name": "street", "text": "#5D5A55", "halo": "#FFFFFF", "size": [[14, 9]], "placement": "curved" }]"""), "curved" },
        { Style().Replace("\"rules\"", "\"rulez\"", StringComparison.Ordinal), "rulez" },
        { Style().Replace("\"labels\": ", "\"about2\": \"\", \"x\": ", StringComparison.Ordinal), "about2" },
        { Style().Replace("\"nameKeys\": [\"name\"], ", "", StringComparison.Ordinal), "nameKeys" },
        { "{ \"land\": ", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadStyles))]
    public void A_wrong_style_is_refused_naming_what_is_wrong(string json, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => Parse(json));
        Assert.Contains(named, e.Message, StringComparison.OrdinalIgnoreCase);
    }
}
