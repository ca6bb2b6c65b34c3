using MemoryWalk.Platform.Device;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests;

public sealed class AppOptionsTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var options = Run();

        Assert.Equal(new AppOptions(), options);
        Assert.Equal((540, 960), (options.Width, options.Height));
    }

    [Theory]
    [InlineData("--frames", "60", "Frames", 60)]
    [InlineData("--seed", "-7", "Seed", -7)]
    [InlineData("--size", "1080x1920", "Width", 1080)]
    [InlineData("--size", "800X600", "Height", 600)]
    [InlineData("--screenshot", "/tmp/shot.png", "Screenshot", "/tmp/shot.png")]
    [InlineData("--log", "walk.log", "LogFile", "walk.log")]
    [InlineData("--data-dir", "/tmp/walk", "DataDir", "/tmp/walk")]
    [InlineData("--screen", "3", "Screen", 3)]
    [InlineData("--scene", "gallery", "Scene", "gallery")]
    [InlineData("--scene", "map", "Scene", "map")]
    [InlineData("--scene", "raster", "Scene", "raster")]
    [InlineData("--tiles", "https://tiles.example.org/{z}/{x}/{y}.png", "Tiles", "https://tiles.example.org/{z}/{x}/{y}.png")]
    [InlineData("--font", "/fonts/Serif.ttf", "Font", "/fonts/Serif.ttf")]
    [InlineData("--text-scale", "1.5", "TextScale", 1.5f)]
    [InlineData("--text-scale", "2", "TextScale", 2f)]
    [InlineData("--text-scale", "1.0", "TextScale", 1f)]
    public void A_good_value_sets_its_option(string option, string value, string property, object expected)
    {
        var options = Run(option, value);

        Assert.Equal(expected, typeof(AppOptions).GetProperty(property)!.GetValue(options));
    }

    [Theory]
    [InlineData("--size", "12", "--size WIDTHxHEIGHT")]
    [InlineData("--size", "540x", "--size WIDTHxHEIGHT")]
    [InlineData("--size", "0x960", "--size WIDTHxHEIGHT")]
    [InlineData("--size", "540*960", "--size WIDTHxHEIGHT")]
    [InlineData("--frames", "0", "--frames N")]
    [InlineData("--frames", "ten", "--frames N")]
    [InlineData("--frames", "1.5", "--frames N")]
    [InlineData("--seed", "lucky", "--seed N")]
    [InlineData("--screenshot", " ", "--screenshot FILE")]
    [InlineData("--screenshot", "/proc/nope/shot.png", "--screenshot FILE.png in a folder that exists")]
    [InlineData("--screenshot", "/tmp/no-such-folder-for-shots/shot.png", "--screenshot FILE.png in a folder that exists")]
    [InlineData("--screenshot", "shot", "--screenshot FILE.png")]
    [InlineData("--screenshot", "shot.txt", "--screenshot FILE.png")]
    [InlineData("--screenshot", "/tmp", "--screenshot FILE.png")]
    [InlineData("--screen", "8", "--screen N")]
    [InlineData("--screen", "-1", "--screen N")]
    [InlineData("--scene", "galery", "--scene tour|gallery|first|map|raster")]
    [InlineData("--tiles", "https://tiles.example.org/{z}/{x}.png", "--tiles URL with {z}, {x} and {y}")]
    [InlineData("--tiles", "tiles/{z}/{x}/{y}.png", "--tiles URL with {z}, {x} and {y}")]
    [InlineData("--text-scale", "2.5", "--text-scale X, a number from 1.0 to 2.0")]
    [InlineData("--text-scale", "0.9", "--text-scale X, a number from 1.0 to 2.0")]
    [InlineData("--text-scale", "-1", "--text-scale X, a number from 1.0 to 2.0")]
    [InlineData("--text-scale", "1,5", "--text-scale X, a number from 1.0 to 2.0")]
    [InlineData("--text-scale", "NaN", "--text-scale X, a number from 1.0 to 2.0")]
    [InlineData("--text-scale", "large", "--text-scale X, a number from 1.0 to 2.0")]
    [InlineData("--lang", "fr", "--lang pt|en")]
    [InlineData("--lang", "pt_PT", "--lang pt|en")]
    [InlineData("--lang", "", "--lang pt|en")]
    public void A_malformed_value_stops_with_the_accepted_form_and_code_2(string option, string value, string form)
    {
        var result = AppOptions.Parse([option, value]);

        Assert.Null(result.Options);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"'{value}'", result.Message);
        Assert.Contains(form, result.Message);
    }

    [Theory]
    [InlineData("missing.mbtiles", "there is no such file")]
    [InlineData("folder.pmtiles", "it is a folder")]
    [InlineData("text.mbtiles", "it is not an SQLite file")]
    [InlineData("empty tables.mbtiles", "it is an SQLite file without the MBTiles tables")]
    [InlineData("mark.pmtiles", "it does not begin with the PMTiles mark")]
    [InlineData("version 2.pmtiles", "it is a PMTiles version 2 file")]
    public void A_tile_file_that_is_no_package_stops_with_one_line_naming_it_and_the_accepted_forms(string kind, string reason)
    {
        var folder = Directory.CreateTempSubdirectory("memorywalk-options-").FullName;
        try
        {
            var path = PackageFixtures.BadFile(folder, kind);
            var result = AppOptions.Parse(["--tiles", path]);

            Assert.Null(result.Options);
            Assert.Equal(2, result.ExitCode);
            var line = result.Message.Split(Environment.NewLine)[0];
            Assert.StartsWith($"'{path}' is no map package: {reason}", line);
            Assert.Contains("--tiles URL with {z}, {x} and {y}", line);
            Assert.Contains("an MBTiles 1.3 file (FILE.mbtiles) or a PMTiles version 3 file (FILE.pmtiles)", line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(".mbtiles")]
    [InlineData(".pmtiles")]
    public void A_package_file_is_taken_for_the_tiles(string ending)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("memorywalk-options-").FullName, "lisbon" + ending);
        if (ending == ".mbtiles") MbTilesWriter.Write(path, PackageFixtures.Pyramid(0), new Dictionary<string, string> { ["format"] = "png" });
        else PmTilesWriter.Write(path, PackageFixtures.Pyramid(0));

        Assert.Equal(path, Run("--tiles", path).Tiles);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void The_location_forms_reach_the_options_and_a_malformed_one_names_them_all()
    {
        Assert.Equal(AppOptions.Locations.Default, Run().Location);
        Assert.False(Run().GrantLocation);
        var fixedHere = Run("--location", "fixed:38.7139,-9.1394", "--grant-location");
        Assert.Equal(AppOptions.Locations.Parse("fixed:38.7139,-9.1394"), fixedHere.Location);
        Assert.True(fixedHere.GrantLocation);

        var bad = AppOptions.Parse(["--location", "fixed:north"]);
        Assert.Equal(2, bad.ExitCode);
        foreach (var form in new[] { "sim", "gpx:FILE", "gpsd:HOST:PORT", "fixed:LAT,LON", "off" }) Assert.Contains(form, bad.Message);
    }

    [Theory]
    [InlineData("--scene", "map")]
    [InlineData("--screen", "4")]
    [InlineData("--location", "off")]
    public void The_demo_plays_the_tour_from_its_title_with_the_simulated_visitor_only(string option, string value)
    {
        Assert.True(Run("--demo", "--grant-location", "--seed", "3").Demo);

        var result = AppOptions.Parse(["--demo", option, value]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--demo plays the tour from its title", result.Message);
    }

    [Fact]
    public void Narrate_is_off_unless_asked_and_goes_with_the_demo()
    {
        Assert.False(Run().Narrate);
        Assert.True(Run("--narrate", "--screen", "5").Narrate);
        Assert.True(Run("--demo", "--narrate").Narrate);
    }

    [Theory]
    [InlineData(null, null, null, TextLanguage.English)]
    [InlineData(null, null, "pt_PT.UTF-8", TextLanguage.Portuguese)]
    [InlineData(null, null, "pt_BR", TextLanguage.Portuguese)]
    [InlineData(null, null, "en_GB.UTF-8", TextLanguage.English)]
    [InlineData(null, null, "C.UTF-8", TextLanguage.English)]
    [InlineData(null, "pt_PT.UTF-8", "en_GB.UTF-8", TextLanguage.Portuguese)]
    [InlineData(null, "en_GB.UTF-8", "pt_PT.UTF-8", TextLanguage.English)]
    [InlineData("C", "pt_PT.UTF-8", "pt_PT.UTF-8", TextLanguage.English)]
    [InlineData("pt_PT", null, "en_US", TextLanguage.Portuguese)]
    // Set but empty is not set.
    [InlineData("", "", "pt_PT", TextLanguage.Portuguese)]
    public void The_language_follows_the_locale_LC_ALL_first_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang, TextLanguage expected)
    {
        var locale = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        Assert.Equal(expected, AppOptions.Parse([], n => locale.GetValueOrDefault(n)).Options!.Language);
        // --lang overrides the locale either way.
        Assert.Equal(TextLanguage.English, AppOptions.Parse(["--lang", "en"], n => locale.GetValueOrDefault(n)).Options!.Language);
        Assert.Equal(TextLanguage.Portuguese, AppOptions.Parse(["--lang", "pt"], n => locale.GetValueOrDefault(n)).Options!.Language);
    }

    [Fact]
    public void An_unknown_option_stops_with_code_2()
    {
        var result = AppOptions.Parse(["--fly"]);

        Assert.Null(result.Options);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--fly", result.Message);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var result = AppOptions.Parse(["--help"]);

        Assert.Null(result.Options);
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--frames", "--screenshot", "--size", "--seed", "--log", "--data-dir", "--location", "--grant-location", "--screen", "--scene", "--font", "--tiles", "--demo", "--narrate", "--lang" }) Assert.Contains(option, result.Message);
    }

    /// <summary>The options under no locale at all, so the machine's own language changes no default.</summary>
    private static AppOptions Run(params string[] args)
    {
        var result = AppOptions.Parse(args, _ => null);
        Assert.True(result.Options is not null, result.Message);
        return result.Options!;
    }
}
