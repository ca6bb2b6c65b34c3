using MemoryWalk;
using MemoryWalk.Demo;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.UI;
using MemoryWalk.Scenes;
using MemoryWalk.Tilemap;

var parsed = AppOptions.Parse(args);
if (parsed.Options is not { } options)
{
    (parsed.ExitCode == 0 ? Console.Out : Console.Error).Write(parsed.Message);
    return parsed.ExitCode;
}

FileLogSink? fileLog;
try
{
    fileLog = options.LogFile is { } logPath ? new FileLogSink(logPath) : null;
    // Made now so an unusable folder stops the app before a window opens.
    DataFolder.Resolve(options.DataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Cannot use the log file or data folder: {e.Message}");
    return 2;
}
using var closeLog = fileLog;
var log = new Log(new ConsoleLogSink());
if (fileLog is not null) log.AddSink(fileLog);

try
{
    if (options.Font is { } fontFile) Font.UseFile(fontFile);
    // Read now so a missing font stops the app with its message instead of every label failing.
    _ = Font.Default;
}
catch (FontNotFoundException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

var scene = new Scene(log, options.Seed);
scene.Screen.TextScale = options.TextScale;
AppResources.RegisterTo(scene);
DesktopHost host;
try
{
    host = new DesktopHost(new DesktopHostOptions
    {
        Width = options.Width,
        Height = options.Height,
        FrameLimit = options.Frames,
        ScreenshotPath = options.Screenshot,
    });
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

DemoVisit? demo = null;
RaylibAudioSink? audio = null;
string? screenshotError;
using (host)
using (var canvases = new CanvasRenderer())
{
    host.AddOverlay(canvases);
    switch (options.Scene)
    {
        case "gallery":
            GalleryScene.Build(scene);
            break;
        case "first":
            FirstScene.Build(scene);
            break;
        case "map":
            // The map scene's visitor stands still unless --location says otherwise, so the arrows pan the map.
            var location = options.Location == LocationOption.Default ? null : options.Location;
            try
            {
                MapScene.Build(scene, DataFolder.Resolve(options.DataDir), options.Tiles is { } url ? new XyzTileSource(url) : null, location);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            break;
        case "raster":
            try
            {
                // As in the map scene, the visitor stands still unless --location says otherwise, so the arrows move the map.
                RasterScene.Build(scene, DataFolder.Resolve(options.DataDir),
                    options.Tiles is { } rasterUrl ? new ServerRasterTiles(rasterUrl) : new OfflineRasterTiles(),
                    options.Location == LocationOption.Default ? MapScene.Visitor : options.Location, options.GrantLocation);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            break;
        default:
            try
            {
                // Before the tour's nodes, so a fix is there in the frame it arrives.
                DeviceServices.AddTo(scene, options.Location, options.GrantLocation);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            var dataFolder = DataFolder.Resolve(options.DataDir);
            SpeechServices.AddTo(scene, dataFolder, EspeakSynthesizer.Find(), () => audio = RaylibAudioSink.TryOpen());
            TourScene.Build(scene, options.Screen, dataFolder, options.Tiles is { } tiles ? new XyzTileSource(tiles) : null, options.Narrate);
            if (options.Demo) demo = DemoVisit.Attach(host, scene);
            break;
    }
    host.Run(scene);
    audio?.Dispose();
    screenshotError = host.ScreenshotError;
    // Closing the tile cache folds its write-ahead log back into the file.
    MapServices.Close(scene);
}
if (screenshotError is not null) return 1;
if (demo is { IsFinished: false } or { Failure: not null })
{
    Console.Error.WriteLine("The demo visit did not finish: " + (demo.Failure ?? "the window was closed."));
    return 1;
}
return 0;
