using System.Text.Json;

namespace MemoryWalk;

/// <summary>The wording of the title screen and the two introductions, shipped as content/intro.json.</summary>
public sealed record IntroTexts(
    string Title,
    string Subtitle,
    string TitleNote,
    string Intro1Heading,
    string Intro1,
    string Intro2Heading,
    string Intro2,
    string Permission)
{
    public static IntroTexts Load()
    {
        using var stream = Content.Open("intro.json");
        return JsonSerializer.Deserialize<IntroTexts>(stream, new JsonSerializerOptions(JsonSerializerDefaults.Web))
            ?? throw new InvalidDataException("intro.json is empty.");
    }
}
