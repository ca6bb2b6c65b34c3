using MemoryWalk;
using MemoryWalk.Demo;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.UI;
using MemoryWalk.Scenes;
using MemoryWalk.Settings;

// Before the window and its GL driver allocate anything (see NativeHeap).
NativeHeap.KeepFreedMemory();

var parsed = AppOptions.Parse(args);
if (parsed.Options is not { } options)
{
    (parsed.ExitCode == 0 ? Console.Out : Console.Error).Write(parsed.Message);
    return parsed.ExitCode;
}

// Every run keeps its log, so one started from the desktop's menu leaves one to send.
using var keptLog = KeptLogSink.Open(DataFolder.StateFolder(), Console.Error);
if (keptLog is not null) AppDomain.CurrentDomain.UnhandledException += (_, e) => keptLog.ReportCrash(e.ExceptionObject, Console.Error);

// Opened on a worker while the rest starts and the window opens: SkiaSharp, which reads the
// fonts, takes tens of milliseconds to load the first time.
if (options.Font is { } fontFile) Font.UseFile(fontFile);
var fontLoad = Task.Run(() =>
{
    var font = Font.Default;
    TextWarmUp.Run(font);
    return font;
});

FileLogSink? fileLog;
try
{
    fileLog = options.LogFile is { } logPath ? new FileLogSink(logPath) : null;
    // Made now so an unusable folder stops the app before a window opens; what killed runs left
    // half-written there goes.
    new DataFiles(DataFolder.Resolve(options.DataDir)).RemoveStaleTemporaries();
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Stopped($"Cannot use the log file or data folder: {e.Message}");
    return 2;
}
using var closeLog = fileLog;
var log = new Log(new ConsoleLogSink());
if (keptLog is not null) log.AddSink(keptLog);
if (fileLog is not null) log.AddSink(fileLog);
// The kept settings under the options; a fault in them is a warning, never a stop.
(var settings, options) = SettingsKeeper.Open(options, log);

var scene = new Scene(log, options.Seed);
scene.Screen.TextScale = options.TextScale;
scene.Services.Get(_ => settings);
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
        Icon = AppIcon.Make(64),
    });
}
catch (InvalidOperationException e)
{
    audio?.Dispose();
    Stopped(e.Message);
    return 1;
}

try
{
    // Waited for before the first frame, so a missing font stops the app with its message
    // instead of every label failing.
    fontLoad.GetAwaiter().GetResult();
}
catch (FontNotFoundException e)
{
    host.Dispose();
    audio?.Dispose();
    Stopped(e.Message);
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
    Stopped("The demo visit did not finish: " + (demo.Failure ?? "the window was closed."));
    return 1;
}
return 0;

// The scene the options ask for; an exit code when they cannot make one.
int? BuildScene(SceneStart start)
{
    try
    {
        AppScene.Named(start.Options.Scene)!.Build(start);
        return null;
    }
    catch (FormatException e)
    {
        Stopped(e.Message);
        return 2;
    }
}

// Why the app stops, on standard error and in the kept log, which is all a run from the menu leaves.
void Stopped(string why)
{
    Console.Error.WriteLine(why);
    keptLog?.Write(LogLevel.Error, why);
}
