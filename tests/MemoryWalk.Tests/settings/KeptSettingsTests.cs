using System.Text.Json.Nodes;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Tests.IO;
using MemoryWalk.Settings;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests.Settings;

/// <summary>settings.json from the config folder: kept between runs, bad files warned about once and lost nowhere.</summary>
public sealed class KeptSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-settings-").FullName;
    private readonly LogCapture _capture = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, SettingsFile.FileName);

    private (SettingsKeeper Keeper, AppOptions Options) Open(params string[] args) =>
        SettingsKeeper.Open(AppOptions.Parse(args, _ => null).Options!, new Log(_capture), _folder);

    [Fact]
    public void What_a_run_changes_the_next_run_starts_with()
    {
        var (first, _) = Open();
        first.Change(k => k with { TextScale = 1.25f, Narrate = true });
        first.Change(k => k with { Location = AppOptions.Locations.Parse("gpsd"), LocationAllowed = true });

        var (_, options) = Open();

        Assert.Equal(1.25f, options.TextScale);
        Assert.True(options.Narrate);
        Assert.Equal(AppOptions.Locations.Parse("gpsd"), options.Location);
        Assert.True(options.GrantLocation);
        Assert.Empty(_capture.Lines);
        Assert.Equal(["settings.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_pace_of_reading_aloud_is_kept_for_the_next_run()
    {
        var (first, _) = Open();
        Assert.Equal(160, first.Run.SpeechRate);
        first.Change(k => k with { SpeechRate = 220 });

        var (second, _) = Open("--narrate");

        Assert.Equal(220, second.Run.SpeechRate);
        Assert.Contains("\"speechRate\": 220", File.ReadAllText(Path.Combine(_folder, "settings.json")));
    }

    [Fact]
    public void A_run_writes_nothing_until_something_changes()
    {
        var (keeper, _) = Open();
        keeper.Change(k => k);

        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void An_option_on_the_command_line_wins_for_its_run_and_is_not_kept()
    {
        File.WriteAllText(FilePath, """{ "textScale": 2, "narrate": true, "location": "off", "locationAllowed": true }""");

        var (keeper, given) = Open("--text-scale", "1.5", "--location", "fixed:38.7,-9.1");
        var (_, kept) = Open();

        Assert.Equal((1.5f, "fixed:38.7,-9.1"), (given.TextScale, AppOptions.Locations.Format(given.Location)));
        // A flag can only say yes: without it the kept answer holds.
        Assert.True(given.Narrate && given.GrantLocation);
        Assert.Equal((2f, "off"), (kept.TextScale, AppOptions.Locations.Format(kept.Location)));
        Assert.Equal(1.5f, keeper.Run.TextScale);
    }

    [Fact]
    public void The_chosen_language_is_kept_and_lang_wins_for_its_run_only()
    {
        var (first, _) = Open("--lang", "en");
        first.Change(k => k with { Language = TextLanguage.Portuguese });

        Assert.Equal("pt", (string?)JsonNode.Parse(File.ReadAllText(FilePath))!["language"]);
        Assert.Equal(TextLanguage.Portuguese, Open().Options.Language);
        var (keeper, given) = Open("--lang", "en");
        Assert.Equal((TextLanguage.English, TextLanguage.English), (given.Language, keeper.Run.Language));
        Assert.Equal(TextLanguage.Portuguese, keeper.Kept.Language);
        Assert.Empty(_capture.Lines);
    }

    [Fact]
    public void The_demo_plays_with_the_defaults_and_leaves_the_file_alone()
    {
        const string text = """{ "textScale": 2, "location": "off" } broken""";
        File.WriteAllText(FilePath, text);

        var (keeper, options) = Open("--demo");
        keeper.Change(k => k with { Narrate = true });

        Assert.Equal((1f, AppOptions.Locations.Default), (options.TextScale, options.Location));
        Assert.Equal(text, File.ReadAllText(FilePath));
        Assert.Empty(_capture.Lines);
    }

    [Theory]
    [InlineData("{ \"textScale\": 1.5, ", "is damaged")]
    [InlineData("\"textScale\"", "does not hold MemoryWalk's settings")]
    [InlineData("[1.5, true]", "does not hold MemoryWalk's settings")]
    [InlineData("\u0000\u0001binary", "is damaged")]
    [InlineData("{ \"narrate\": true, \"narrate\": false }", "is damaged")]
    public void A_damaged_or_foreign_file_is_set_aside_with_one_warning(string text, string why)
    {
        File.WriteAllText(FilePath, text);

        var (keeper, options) = Open();
        keeper.Change(k => k with { Narrate = true });

        var warning = Assert.Single(_capture.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(why, warning.Text);
        Assert.Contains("settings.json.bad", warning.Text);
        Assert.Equal(new AppOptions(), options);
        Assert.Equal(text, File.ReadAllText(FilePath + ".bad"));
        Assert.Equal(true, (bool?)JsonNode.Parse(File.ReadAllText(FilePath))!["narrate"]);
    }

    [Fact]
    public void A_second_bad_file_does_not_replace_the_first()
    {
        File.WriteAllText(FilePath + ".bad", "the first");
        File.WriteAllText(FilePath, "the second");

        Open();

        Assert.Equal("the first", File.ReadAllText(FilePath + ".bad"));
        Assert.Equal("the second", File.ReadAllText(FilePath + ".bad2"));
    }

    [Theory]
    [InlineData("""{ "textScale": "large", "narrate": true }""", "\"textScale\"", "a number from 1.0 to 2.0")]
    [InlineData("""{ "textScale": 5, "narrate": true }""", "\"textScale\"", "a number from 1.0 to 2.0")]
    [InlineData("""{ "textScale": 0.5, "narrate": true }""", "\"textScale\"", "a number from 1.0 to 2.0")]
    [InlineData("""{ "narrate": "yes", "textScale": 1.5 }""", "\"narrate\"", "true or false")]
    [InlineData("""{ "locationAllowed": 1, "narrate": true }""", "\"locationAllowed\"", "true or false")]
    [InlineData("""{ "location": "the moon", "narrate": true }""", "\"location\"", "unknown form")]
    [InlineData("""{ "location": ["gpsd"], "narrate": true }""", "\"location\"", "a location form")]
    [InlineData("""{ "location": "gpx:/no/such/walk.gpx", "narrate": true }""", "\"location\"", "cannot read the track")]
    [InlineData("""{ "theme": "dark", "window": { "x": 3 }, "narrate": true }""", "does not know", "theme, window")]
    [InlineData("""{ "language": "fr", "narrate": true }""", "\"language\"", "\"pt\" or \"en\"")]
    [InlineData("""{ "language": true, "narrate": true }""", "\"language\"", "\"pt\" or \"en\"")]
    [InlineData("""{ "speechRate": 400, "narrate": true }""", "\"speechRate\"", "from 80 to 320")]
    [InlineData("""{ "speechRate": 170.5, "narrate": true }""", "\"speechRate\"", "a whole number")]
    [InlineData("""{ "speechRate": "fast", "narrate": true }""", "\"speechRate\"", "a whole number")]
    public void A_value_that_cannot_be_used_warns_once_and_the_rest_still_holds(string text, string subject, string expected)
    {
        File.WriteAllText(FilePath, text);

        var (_, options) = Open();

        var warning = Assert.Single(_capture.Warnings);
        Assert.Contains(subject, warning);
        Assert.Contains(expected, warning);
        // The good value beside the bad one still holds.
        Assert.Equal(text.Contains("\"narrate\": true"), options.Narrate);
        Assert.Equal(text.Contains("\"textScale\": 1.5") ? 1.5f : 1f, options.TextScale);
        Assert.Equal(AppOptions.Locations.Default, options.Location);
        Assert.False(options.GrantLocation);
        Assert.False(File.Exists(FilePath + ".bad"));
    }

    [Fact]
    public void A_save_keeps_what_it_does_not_know_or_could_not_use()
    {
        File.WriteAllText(FilePath, """{ "theme": "dark", "textScale": "large", "narrate": true }""");

        var (keeper, _) = Open();
        keeper.Change(k => k with { Location = AppOptions.Locations.Parse("off") });

        var saved = JsonNode.Parse(File.ReadAllText(FilePath))!;
        Assert.Equal("dark", (string?)saved["theme"]);
        Assert.Equal("large", (string?)saved["textScale"]);
        Assert.Equal("off", (string?)saved["location"]);
    }

    [Fact]
    public void A_link_is_neither_followed_nor_replaced()
    {
        var elsewhere = Path.Combine(Directory.CreateTempSubdirectory("memorywalk-elsewhere-").FullName, "settings.json");
        const string text = """{ "textScale": 2 }""";
        File.WriteAllText(elsewhere, text);
        File.CreateSymbolicLink(FilePath, elsewhere);
        try
        {
            var (keeper, options) = Open();
            keeper.Change(k => k with { Narrate = true });

            Assert.Contains("is a link to " + elsewhere, Assert.Single(_capture.Warnings));
            Assert.Equal(1f, options.TextScale);
            Assert.Equal(elsewhere, new FileInfo(FilePath).LinkTarget);
            Assert.Equal(text, File.ReadAllText(elsewhere));
            Assert.Single(Directory.GetFileSystemEntries(_folder));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(elsewhere)!, recursive: true);
        }
    }

    [RootTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_that_takes_no_writes_warns_once_and_the_changes_hold_for_the_run(bool full)
    {
        using var mount = MountedFolder.Tmpfs(64 * 1024);
        var path = Path.Combine(mount.Path, SettingsFile.FileName);
        const string text = """{ "textScale": 1.5 }""";
        File.WriteAllText(path, text);
        if (full) mount.Fill();
        else mount.RemountReadOnly();

        var (keeper, options) = SettingsKeeper.Open(AppOptions.Parse([]).Options!, new Log(_capture), mount.Path);
        keeper.Change(k => k with { Narrate = true });
        keeper.Change(k => k with { TextScale = 2f });

        Assert.Equal(1.5f, options.TextScale);
        Assert.Contains("could not be kept", Assert.Single(_capture.Warnings));
        Assert.Equal((true, 2f), (keeper.Run.Narrate, keeper.Run.TextScale));
        Assert.Equal(text, File.ReadAllText(path));
    }
}
