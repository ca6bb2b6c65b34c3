using System.Diagnostics;
using System.Globalization;
using FrameBench;
using MemoryWalk.Platform.Desktop;
using PerfTable;

// The app against a bare Raylib-cs loop (tools/BareLoop) of the same content, row by row: what a
// still screen costs, the map screen's frame cost with glibc's allocator set as the app sets it
// and as it comes, the map's opening, the longest frame while the map loads, Listen to the first
// sound, the start, ./run with nothing changed, and a disk-cached tile against a plain decode.
// Each measure runs in a fresh process on the app's code compiled ahead of time, as ./run starts
// it; app and yardstick interleave, and the table shows the medians of the rounds.
// Run (Release, under xvfb-run where there is no display):
//   xvfb-run -a -s "-screen 0 1920x1920x24" dotnet run -c Release --project tools/PerfTable [-- --rounds 5]
if (args is ["--part", .. var part])
{
    var dumpAt = Array.IndexOf(part, "--dump");
    Parts.Run(dumpAt >= 0 ? part[..dumpAt] : part, dumpAt >= 0 ? part[dumpAt + 1] : null);
    return 0;
}
if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("PerfTable opens windows: run it under xvfb-run.");
    return 1;
}
var rounds = Array.IndexOf(args, "--rounds") is var r and >= 0 ? int.Parse(args[r + 1], CultureInfo.InvariantCulture) : 3;

var root = RepositoryRoot();
// What ./run starts.
var appDll = Path.Combine(root, "src/MemoryWalk/bin/Release/ready/MemoryWalk.dll");
// ./run builds the app it starts when something changed; after this it has nothing to build.
Run(Path.Combine(root, "run"), "--frames", "1", "--data-dir", Scratch());
// This tool and the bare loop compiled ahead of time as ./run compiles the app, so no row times the JIT.
var ready = Path.Combine(AppContext.BaseDirectory, "ready");
Console.Error.WriteLine("publishing the measures ahead of time");
Run("dotnet", "publish", Path.Combine(root, "tools/PerfTable"), "-c", "Release", "--use-current-runtime", "--self-contained", "false",
    "-p:PublishReadyToRun=true", "-o", ready, "-nologo", "-v", "q");
var self = Path.Combine(ready, "PerfTable.dll");
var bareDll = Path.Combine(ready, "BareLoop.dll");
// The thresholds the app sets for itself at start, given to the bare loop through glibc's own settings.
var tuned = new Dictionary<string, string> { ["GLIBC_TUNABLES"] = NativeHeap.Tunables };
int[] stillScreens = [0, 3, 4, 5];
string[] screenNames = ["title", "introduction", "introduction", "site list", "map", "description"];

var samples = new Dictionary<string, Timings>();
void Add(string key, double value) => (samples.TryGetValue(key, out var sample) ? sample : samples[key] = new(key)).Add(value);
Dictionary<string, string> Part(params string[] words) => Result(Run("dotnet", [self, "--part", .. words]).Output);
string msaa = "", tiles = "", loadingTiles = "", calls = "";
for (var round = 0; round < rounds; round++)
{
    Console.Error.WriteLine($"round {round + 1} of {rounds}");
    foreach (var heap in new[] { "tuned", "default" })
    {
        var dump = Scratch();
        var frames = Part("frames", heap, "--dump", dump);
        foreach (var key in new[] { "idleMain", "idleProcess", "dragMain", "dragProcess" }) Add($"app {heap} {key}", Number(frames[key]));
        (msaa, tiles, calls) = (frames["msaa"], frames["tiles"], Calls(dump));
        var environment = heap == "tuned" ? tuned : null;
        var bareIdle = Result(RunWith(environment, "dotnet", bareDll, "--replay", dump, "--frames", "300").Output);
        var bareDrag = Result(RunWith(environment, "dotnet", bareDll, "--replay", dump, "--frames", "300", "--drag").Output);
        Add($"bare {heap} idleMain", Number(bareIdle["main"]));
        Add($"bare {heap} idleProcess", Number(bareIdle["process"]));
        Add($"bare {heap} dragMain", Number(bareDrag["main"]));
        Add($"bare {heap} dragProcess", Number(bareDrag["process"]));
    }

    foreach (var screen in stillScreens) Add($"still {screen}", Number(Part("paced", $"{screen}")["core"]));
    Add("still map dragged", Number(Part("paced", "4", "drag")["core"]));
    Add("still bare", Number(Result(Run("dotnet", bareDll, "--idle", "600").Output)["process"]));

    var loading = Part("loading");
    Add("loading first", Number(loading["first"]));
    Add("loading afterFirst", Number(loading["afterFirst"]));
    Add("opening warm", Number(loading["opening"]));
    loadingTiles = loading["tiles"];
    var cold = Part("cold");
    Add("opening cold", Number(cold["opening"]));

    var speech = Part("speech");
    Add("speech app", Number(speech["app"]));
    Add("speech appMax", Number(speech["appMax"]));
    Add("speech bare", Number(speech["bare"]));

    var title = Scratch();
    Part("title", "--dump", title);
    Add("start app", Run("dotnet", appDll, "--frames", "1", "--data-dir", Scratch()).Seconds);
    Add("start bare", Run("dotnet", bareDll, "--start", title).Seconds);
    Add("run script", Run(Path.Combine(root, "run"), "--frames", "1", "--data-dir", Scratch()).Seconds);
    Add("run dll", Run("dotnet", appDll, "--frames", "1", "--data-dir", Scratch()).Seconds);

    var tile = Part("tile");
    Add("tile app", Number(tile["app"]));
    Add("tile raw", Number(tile["raw"]));
}

double M(string key) => samples[key].Median;
string Ms(double v) => v.ToString("F2", CultureInfo.InvariantCulture) + " ms";
string S(double v) => v.ToString("F2", CultureInfo.InvariantCulture) + " s";
string Pc(double v) => v.ToString("F1", CultureInfo.InvariantCulture) + " %";
string X(double a, double b) => (a / b).ToString("F2", CultureInfo.InvariantCulture) + "×";

Console.WriteLine($"PerfTable: {rounds} rounds, medians; {Environment.ProcessorCount} cores; window 540×960, multisampling {(msaa == "True" ? "on" : "off")}; {tiles} tiles on the map screen, {loadingTiles} loaded from an empty cache");
Console.WriteLine($"The replay draws the calls of one dumped map-screen frame, reached from the site list with the visitor shown: {calls}.");
Console.WriteLine($"\"Allocator set\": glibc's trim and mmap thresholds as the app sets them at start (the bare loop gets them as GLIBC_TUNABLES={NativeHeap.Tunables}); \"as it comes\": glibc's defaults in both.");
Console.WriteLine("| measure | app | yardstick | ratio | goal |");
Console.WriteLine("|---|---|---|---|---|");
foreach (var screen in stillScreens)
{
    var core = M($"still {screen}");
    Row($"whole process's CPU, nothing moving, {screenNames[screen]} (60 turns a second, 10 s)", Pc(core) + " of a core", Pc(M("still bare")) + " (a bare window taking its events)", "—", "under 5 % of a core", core < 5);
}
Row("whole process's CPU, the map dragged (60 frames a second, 10 s)", Pc(M("still map dragged")) + " of a core", Pc(M("bare tuned dragProcess") * 60 / 10) + " (replay, per frame × 60)", X(M("still map dragged"), M("bare tuned dragProcess") * 6), "reported", true);
foreach (var heap in new[] { "tuned", "default" })
{
    var how = heap == "tuned" ? "allocator set" : "allocator as it comes";
    Row($"map-screen frame, process CPU, idle, {how}", Ms(M($"app {heap} idleProcess")), Ms(M($"bare {heap} idleProcess")) + " (replay)",
        X(M($"app {heap} idleProcess"), M($"bare {heap} idleProcess")), "≤ 1.5×", M($"app {heap} idleProcess") <= 1.5 * M($"bare {heap} idleProcess"));
    var limit = heap == "tuned" ? 1.1 : 1.5;
    Row($"map-screen frame, main-thread CPU, idle / dragged, {how}",
        $"{Ms(M($"app {heap} idleMain"))} / {Ms(M($"app {heap} dragMain"))}", $"{Ms(M($"bare {heap} idleMain"))} / {Ms(M($"bare {heap} dragMain"))}",
        $"{X(M($"app {heap} idleMain"), M($"bare {heap} idleMain"))} / {X(M($"app {heap} dragMain"), M($"bare {heap} dragMain"))}", $"≤ {limit:0.0#}×",
        M($"app {heap} idleMain") <= limit * M($"bare {heap} idleMain") && M($"app {heap} dragMain") <= limit * M($"bare {heap} dragMain"));
}
Row("the map's opening from the site list, longest of its first 10 frames (warm)", Ms(M("opening warm")), "—", "—", "≤ 16.7 ms", M("opening warm") <= 16.7);
Row("the map's opening in a new process, longest of its first 10 frames (cold)", Ms(M("opening cold")), "—", "—", "≤ 33 ms", M("opening cold") <= 33);
Row($"longest frame while the map loads {loadingTiles} uncached tiles", $"{Ms(M("loading first"))} (first frame); {Ms(M("loading afterFirst"))} after it", "—", "—", "every frame ≤ 33 ms",
    M("loading first") <= 33 && M("loading afterFirst") <= 33);
Row("Listen pressed to the first samples at the audio device, not cached (median; max)", $"{Ms(M("speech app"))}; {Ms(M("speech appMax"))}", Ms(M("speech bare")) + " (espeak-ng's first bytes)",
    X(M("speech app"), M("speech bare")), "under 15 ms", M("speech app") < 15);
Row("process start to first drawn frame (built dll, `--frames 1`)", S(M("start app")), S(M("start bare")) + " (bare window: the title's fonts, textures and calls)", X(M("start app"), M("start bare")), "≤ 2×", M("start app") <= 2 * M("start bare"));
Row("`./run --frames 1` with nothing changed", S(M("run script")), S(M("run dll")) + " (the dll)", X(M("run script"), M("run dll")), "≤ 1.3×", M("run script") <= 1.3 * M("run dll"));
Row("disk-cached tile to pixels", Ms(M("tile app")), Ms(M("tile raw")) + " (SkiaSharp decode of the same bytes)", X(M("tile app"), M("tile raw")), "≤ 1.2×", M("tile app") <= 1.2 * M("tile raw"));
return 0;

static void Row(string measure, string app, string yardstick, string ratio, string goal, bool met) =>
    Console.WriteLine($"| {measure} | {app} | {yardstick} | {ratio} | {goal} ({(met ? "met" : "not met")}) |");

static (string Output, double Seconds) Run(string file, params string[] arguments) => RunWith(null, file, arguments);

static (string Output, double Seconds) RunWith(Dictionary<string, string>? environment, string file, params string[] arguments)
{
    var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var argument in arguments.Where(a => a.Length > 0)) start.ArgumentList.Add(argument);
    foreach (var (name, value) in environment ?? []) start.Environment[name] = value;
    var clock = Stopwatch.StartNew();
    using var process = Process.Start(start)!;
    var error = process.StandardError.ReadToEndAsync();
    var output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    var seconds = clock.Elapsed.TotalSeconds;
    if (process.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', arguments)} exited with {process.ExitCode}: {error.Result}");
    return (output, seconds);
}

static Dictionary<string, string> Result(string output)
{
    var line = output.Split('\n').Last(l => l.StartsWith("RESULT ", StringComparison.Ordinal) || l.Contains('='));
    return line.Replace("RESULT ", "").Trim().Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
}

// What the dumped frame holds, by kind of call.
static string Calls(string dump)
{
    var lines = File.ReadAllLines(Path.Combine(dump, "frame.txt")).Select(l => l.Split(' ')).ToList();
    var kinds = lines.Select(l => l[0] == "clip" ? l[5] : l[0]).Where(k => k is "mesh" or "quad" or "glyph" or "image" or "rect");
    return string.Join(", ", kinds.GroupBy(k => k).Select(g => $"{g.Count()} {g.Key}"));
}

static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

// A fresh data folder for each start, so none of them finds another's tile cache.
static string Scratch()
{
    var path = Directory.CreateTempSubdirectory("memorywalk-perftable-run-").FullName;
    AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(path, recursive: true);
    return path;
}

static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "MemoryWalk.slnx"))) return dir.FullName;
    }
    throw new InvalidOperationException("the repository root is not above the tool's folder");
}
