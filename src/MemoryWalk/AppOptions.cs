using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.RegularExpressions;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;

namespace MemoryWalk;

/// <summary>The settings the command line gives before the scene starts.</summary>
public sealed partial record AppOptions
{
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public int Width { get; init; } = Platform.Engine.Screen.DefaultWidth;

    public int Height { get; init; } = Platform.Engine.Screen.DefaultHeight;

    public int? Seed { get; init; }

    public string? LogFile { get; init; }

    public string? DataDir { get; init; }

    /// <summary>Which authored scene runs, by its name in <see cref="AppScene.All"/>.</summary>
    public string Scene { get; init; } = AppScene.Default.Name;

    /// <summary>A TrueType file for the UI instead of the system's DejaVu Sans.</summary>
    public string? Font { get; init; }

    /// <summary>The tour's screen to start on, 0 (title) to 7.</summary>
    public int Screen { get; init; }

    /// <summary>The <c>--location</c> forms; the simulated visitor starts at the Rossio unless told.</summary>
    public static LocationForms Locations { get; } = new("the Rossio", Scenes.Lisbon.Rossio);

    /// <summary>Where the visitor's position comes from (the simulated walker unless told).</summary>
    public LocationOption Location { get; init; } = Locations.Default;

    /// <summary>The location permission is answered with Allow before anyone asks.</summary>
    public bool GrantLocation { get; init; }

    /// <summary>An XYZ tile URL template or an offline package's file for the map; none means the offline basemap.</summary>
    public string? Tiles { get; init; }

    /// <summary>The tour plays one whole visit by itself and the app exits when it is over.</summary>
    public bool Demo { get; init; }

    /// <summary>Each site's story is read aloud as soon as it opens.</summary>
    public bool Narrate { get; init; }

    /// <summary>The factor on every text size, 1 to 2.</summary>
    public float TextScale { get; init; } = 1f;

    /// <summary>The language of every text the visitor reads: the system's locale unless --lang says otherwise.</summary>
    public TextLanguage Language { get; init; }

    /// <summary>The options the command line named (such as "--narrate"): each wins over its kept setting.</summary>
    public IReadOnlySet<string> Given { get; init; } = NoneGiven;

    // One empty set for every run that names nothing, so such options still compare equal.
    private static readonly IReadOnlySet<string> NoneGiven = new HashSet<string>();

    /// <summary>
    /// Reads the command line. A malformed value, an unknown option or --help gives no options but
    /// the text to print and the exit code: 2 for a mistake, 0 for help.
    /// </summary>
    /// <param name="environment">The locale's variables (the process's own when left out).</param>
    public static AppOptionsResult Parse(string[] args, Func<string, string?>? environment = null)
    {
        var frames = Valued("--frames", "N", "Exit after N frames (scripted runs).",
            r => Whole(r, NumberStyles.None, n => n > 0, "--frames N, a whole number of frames above 0 (e.g. --frames 60)"));
        var screenshot = Valued("--screenshot", "FILE", "Save the last frame as a PNG file.", ScreenshotPath);
        var size = Valued<(int Width, int Height)?>("--size", "WxH",
            $"Window size in pixels, WIDTHxHEIGHT (default {Platform.Engine.Screen.DefaultWidth}x{Platform.Engine.Screen.DefaultHeight}).", WindowSize);
        var seed = Valued("--seed", "N", "Seed for the random source, for repeatable runs.",
            r => Whole(r, NumberStyles.AllowLeadingSign, _ => true, "--seed N, a whole number (e.g. --seed 42)"));
        var log = Valued("--log", "FILE", "Also write the log to FILE.", r => Path(r, "--log FILE (e.g. --log memorywalk.log)"));
        var dataDir = Valued("--data-dir", "DIR", "Folder for the tile cache and other kept data (default $XDG_DATA_HOME/memorywalk).",
            r => Path(r, "--data-dir DIR (e.g. --data-dir ~/memorywalk-data)"));

        var screen = Valued("--screen", "N",
            "The tour's screen to start on: 0 title, 1 and 2 introductions, 3 site list, 4 map, 5 description, 6 quiz, 7 not possible.",
            r => Whole(r, NumberStyles.None, n => n <= 7, "--screen N, a screen number from 0 to 7 (e.g. --screen 3)"));
        var scenes = AppScene.All.Select(s => $"{s.Name} ({s.Help})").ToArray();
        var scene = Valued("--scene", "NAME", $"Scene to run: {string.Join(", ", scenes[..^1])} or {scenes[^1]}.", SceneName);
        var font = Valued("--font", "FILE", "TrueType font file for the UI (default: DejaVu Sans, found on the system).",
            r => Path(r, "--font FILE.ttf (e.g. --font /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf)"));

        var tiles = Valued("--tiles", "URL|FILE",
            "Map tiles from a server, an XYZ URL with {z}, {x} and {y}, or from an offline map package, FILE.mbtiles or FILE.pmtiles (default: the built-in offline map).",
            TileLocation);

        var location = Valued("--location", "FORM",
            "Where the position comes from: sim, sim:LAT,LON, gpx:FILE, gpsd, gpsd:HOST:PORT, fixed:LAT,LON or off.", LocationForm);
        var grantLocation = new Option<bool>("--grant-location")
        {
            Description = "Answer the location permission with Allow in advance.",
        };

        var demo = new Option<bool>("--demo")
        {
            Description = "Play one whole visit by itself, from the title to a visited site, through the real buttons, and exit.",
        };

        var narrate = new Option<bool>("--narrate")
        {
            Description = "Read each site's story aloud as soon as it opens (on arrival too), say the way on the map as you walk, and say each screen and control; needs espeak-ng.",
        };

        var textScale = Valued("--text-scale", "X",
            "Make all text larger: a factor from 1.0 (the default) to 2.0. Ctrl and + or - change it while running.", TextScaleFactor);

        var language = Valued("--lang", "pt|en", "The language of the tour: pt (European Portuguese) or en (English); default the system's locale.",
            r => Languages.FromCode(Token(r)) ?? Reject<TextLanguage?>(r, Token(r), "--lang pt|en (e.g. --lang pt)"));

        var command = new RootCommand("MemoryWalk: a walking tour of Lisbon's Black history.")
        {
            frames, screenshot, size, seed, log, dataDir, scene, font, screen, location, grantLocation, tiles, demo, narrate, textScale, language,
        };
        // The demo walks the simulated visitor from the Rossio through the tour from its title.
        command.Validators.Add(r =>
        {
            if (r.GetValue(demo) && (r.GetResult(scene) is not null || r.GetResult(screen) is not null || r.GetResult(location) is not null))
                r.AddError("--demo plays the tour from its title with the simulated visitor: leave out --scene, --screen and --location.");
        });
        var result = command.Parse(args);

        if (result.Errors.Count > 0)
        {
            var message = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message))
                + Environment.NewLine + "Run with --help to see the options." + Environment.NewLine;
            return new AppOptionsResult(null, 2, message);
        }
        if (result.Action is not null)
        {
            // --help (or --version): let the parser write it, and keep the text.
            var output = new StringWriter();
            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return new AppOptionsResult(null, code, output.ToString());
        }

        var window = result.GetValue(size);
        var given = command.Options.Where(o => result.GetResult(o) is { Implicit: false }).Select(o => o.Name).ToHashSet();
        return new AppOptionsResult(new AppOptions
        {
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            Width = window?.Width ?? Platform.Engine.Screen.DefaultWidth,
            Height = window?.Height ?? Platform.Engine.Screen.DefaultHeight,
            Seed = result.GetValue(seed),
            LogFile = result.GetValue(log),
            DataDir = result.GetValue(dataDir),
            Scene = result.GetValue(scene) ?? AppScene.Default.Name,
            Font = result.GetValue(font),
            Screen = result.GetValue(screen) ?? 0,
            Location = result.GetValue(location) ?? Locations.Default,
            GrantLocation = result.GetValue(grantLocation),
            Tiles = result.GetValue(tiles),
            Demo = result.GetValue(demo),
            Narrate = result.GetValue(narrate),
            TextScale = result.GetValue(textScale) ?? 1f,
            Language = result.GetValue(language) ?? Languages.FromLocale(environment ?? Environment.GetEnvironmentVariable),
            Given = given.Count > 0 ? given : NoneGiven,
        }, 0, "");
    }

    /// <summary>An option that takes one value, read and checked by <paramref name="parse"/>.</summary>
    private static Option<T> Valued<T>(string name, string helpName, string description, Func<ArgumentResult, T> parse) =>
        new(name) { Description = description, HelpName = helpName, CustomParser = parse };

    private static int? Whole(ArgumentResult r, NumberStyles styles, Func<int, bool> accepts, string form)
    {
        var text = Token(r);
        if (int.TryParse(text, styles, CultureInfo.InvariantCulture, out var n) && accepts(n)) return n;
        return Reject<int?>(r, text, form);
    }

    private static float? TextScaleFactor(ArgumentResult r)
    {
        var text = Token(r);
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var x)
            && x >= Platform.Engine.Screen.MinTextScale && x <= Platform.Engine.Screen.MaxTextScale)
            return x;
        return Reject<float?>(r, text, "--text-scale X, a number from 1.0 to 2.0 (e.g. --text-scale 1.5)");
    }

    private static string? Path(ArgumentResult r, string form)
    {
        var text = Token(r);
        return string.IsNullOrWhiteSpace(text) ? Reject<string?>(r, text, form) : text;
    }

    /// <summary>Checked now, so a run of many frames does not end in a file it cannot write.</summary>
    private static string? ScreenshotPath(ArgumentResult r)
    {
        const string form = "--screenshot FILE.png in a folder that exists (e.g. --screenshot shot.png)";
        var text = Token(r);
        if (string.IsNullOrWhiteSpace(text) || !text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Directory.Exists(text))
            return Reject<string?>(r, text, form);
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(text));
        return folder is not null && Directory.Exists(folder) ? text : Reject<string?>(r, text, form);
    }

    /// <summary>A package is opened now, so a file that is no package stops the app before its window opens.</summary>
    private static string? TileLocation(ArgumentResult r)
    {
        const string form = "--tiles URL with {z}, {x} and {y} (e.g. --tiles https://tile.example.org/{z}/{x}/{y}.png) or --tiles FILE, "
            + Platform.Map.Packages.TilePackage.AcceptedForms;
        var text = Token(r);
        if (Platform.Map.XyzTileSource.IsTemplate(text)) return text;
        if (!Platform.Map.Packages.TilePackage.IsPackagePath(text)) return Reject<string?>(r, text, form);
        try
        {
            Platform.Map.Packages.TilePackage.Open(text).Dispose();
            return text;
        }
        catch (InvalidDataException e)
        {
            r.AddError($"'{text}' is no map package: {e.Message}. Expected {form}.");
            return null;
        }
    }

    private static (int, int)? WindowSize(ArgumentResult r)
    {
        var text = Token(r);
        var match = SizePattern().Match(text);
        if (match.Success
            && int.TryParse(match.Groups[1].Value, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(match.Groups[2].Value, CultureInfo.InvariantCulture, out var height)
            && width is >= 1 and <= 16384 && height is >= 1 and <= 16384)
        {
            return (width, height);
        }
        return Reject<(int, int)?>(r, text, "--size WIDTHxHEIGHT in pixels (e.g. --size 540x960)");
    }

    private static string? SceneName(ArgumentResult r)
    {
        var text = Token(r);
        return AppScene.Named(text) is not null ? text : Reject<string?>(r, text, "--scene " + string.Join('|', AppScene.All.Select(s => s.Name)));
    }

    private static LocationOption? LocationForm(ArgumentResult r)
    {
        try
        {
            return Locations.Parse(Token(r));
        }
        catch (FormatException e)
        {
            r.AddError(e.Message);
            return null;
        }
    }

    private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    private static T? Reject<T>(ArgumentResult r, string text, string form)
    {
        r.AddError($"'{text}' is not a valid value. Expected {form}.");
        return default;
    }

    [GeneratedRegex(@"^(\d{1,5})[xX](\d{1,5})$")]
    private static partial Regex SizePattern();
}

/// <summary>Either options to run with, or a text to print and the code to exit with.</summary>
public sealed record AppOptionsResult(AppOptions? Options, int ExitCode, string Message);
