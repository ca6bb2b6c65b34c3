using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

public class FontTests
{
    private const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";

    [Fact]
    public void The_system_font_has_a_regular_and_a_bold_face_with_the_glyphs_the_content_uses()
    {
        var (regular, bold) = FontLocator.Find();
        var font = Font.Load(regular, bold);

        Assert.NotEqual(regular, bold);
        Assert.All("ãõçáéíóúâêôàÁÉÍÓÚÇ“”‘’–—…ŁœŠ", c => Assert.True(font.Regular.HasGlyph(c) && font.Bold.HasGlyph(c), $"missing {c}"));
        Assert.True(font.Regular.Advance('W') > font.Regular.Advance('i'));
        Assert.True(font.Bold.Advance('W') > font.Regular.Advance('W'));
    }

    [Fact]
    public void The_metrics_reader_agrees_with_the_font_file()
    {
        var face = FontFace.Load(Path.Combine(DejaVuFolder, "DejaVuSans.ttf"));

        Assert.Equal((2048, 1901, -483, 0), (face.UnitsPerEm, face.Ascender, face.Descender, face.LineGap));
        Assert.Equal(1255 / 2048f, face.Advance('a'), 5);
        Assert.Equal(face.Advance('a'), face.Advance('ã'), 5);
        Assert.Equal(651 / 2048f, face.Advance(' '), 5);
        Assert.False(face.HasGlyph(0x4E00));
    }

    [Fact]
    public void Without_fontconfig_the_well_known_paths_are_searched_and_bold_is_found_beside_regular()
    {
        var (regular, bold) = FontLocator.Find(null, _ => null, ["/nowhere/DejaVuSans.ttf", Path.Combine(DejaVuFolder, "DejaVuSans.ttf")]);

        Assert.Equal(Path.Combine(DejaVuFolder, "DejaVuSans.ttf"), regular);
        Assert.Equal(Path.Combine(DejaVuFolder, "DejaVuSans-Bold.ttf"), bold);
    }

    [Fact]
    public void A_well_known_path_with_its_bold_beside_it_needs_no_fontconfig_and_without_one_fontconfig_decides()
    {
        var asked = new List<string>();
        string? FontConfig(string pattern)
        {
            asked.Add(pattern);
            return Path.Combine(DejaVuFolder, pattern.EndsWith(":bold", StringComparison.Ordinal) ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        }

        Assert.Equal(Path.Combine(DejaVuFolder, "DejaVuSans-Bold.ttf"), FontLocator.Find(null, FontConfig, [Path.Combine(DejaVuFolder, "DejaVuSans.ttf")]).Bold);
        Assert.Empty(asked);

        var (regular, bold) = FontLocator.Find(null, FontConfig, ["/nowhere/DejaVuSans.ttf"]);
        Assert.Equal((Path.Combine(DejaVuFolder, "DejaVuSans.ttf"), Path.Combine(DejaVuFolder, "DejaVuSans-Bold.ttf")), (regular, bold));
        Assert.Equal([FontLocator.Family, FontLocator.Family + ":bold"], asked);
    }

    [Fact]
    public void No_font_at_all_is_an_error_that_names_the_package_to_install()
    {
        var error = Assert.Throws<FontNotFoundException>(() => FontLocator.Find(null, _ => null, ["/nowhere/DejaVuSans.ttf"]));

        Assert.Contains("fonts-dejavu-core", error.Message);
        Assert.Contains("--font", error.Message);
    }

    [Fact]
    public void A_font_file_given_on_the_command_line_must_exist_and_must_be_a_font()
    {
        var missing = Assert.Throws<FontNotFoundException>(() => FontLocator.Find("/nowhere/Custom.ttf"));
        var notAFont = Path.GetTempFileName();
        File.WriteAllText(notAFont, "not a font");

        var unreadable = Assert.Throws<FontNotFoundException>(() => FontFace.Load(notAFont));

        Assert.Contains("/nowhere/Custom.ttf", missing.Message);
        Assert.Contains(notAFont, unreadable.Message);
        File.Delete(notAFont);
    }

    [Fact]
    public void An_override_file_takes_its_bold_sibling()
    {
        var (regular, bold) = FontLocator.Find(Path.Combine(DejaVuFolder, "DejaVuSerif.ttf"));

        Assert.Equal(Path.Combine(DejaVuFolder, "DejaVuSerif.ttf"), regular);
        Assert.Equal(Path.Combine(DejaVuFolder, "DejaVuSerif-Bold.ttf"), bold);
    }
}
