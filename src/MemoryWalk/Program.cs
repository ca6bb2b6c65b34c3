using MemoryWalk;
using MemoryWalk.Demo;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.UI;

// Before the window and its GL driver allocate anything (see NativeHeap).
NativeHeap.KeepFreedMemory();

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
// Opened here, on the thread that plays it, and only for the tour, the one scene that reads aloud.
var audio = options.Scene == "tour" ? RaylibAudioSink.TryOpen() : null;
// Built while the window opens, which takes most of the start: the scene needs no window until
// its first frame, and it loads nothing onto the GPU before it is drawn.
var building = Task.Run(() => BuildScene(new SceneStart(scene, options, () => audio)));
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
    audio?.Dispose();
    Console.Error.WriteLine(e.Message);
    return 1;
}

DemoVisit? demo = null;
string? screenshotError;
using (host)
using (var canvases = new CanvasRenderer())
{
    // Waited for, not awaited: the frames must run on this thread, which holds the window's GL context.
    if (building.GetAwaiter().GetResult() is { } failed) return failed;
    host.AddOverlay(canvases);
    // --demo goes only with the tour.
    if (options.Demo) demo = DemoVisit.Attach(host.Loop, scene);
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

// The scene the options ask for; an exit code when they cannot make one.
static int? BuildScene(SceneStart start)
{
    try
    {
        AppScene.Named(start.Options.Scene)!.Build(start);
        return null;
    }
    catch (FormatException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}
