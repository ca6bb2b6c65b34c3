using System.Diagnostics;
using System.Globalization;
using FrameBench;
using PerfTable;

// The app against a bare Raylib-cs loop (tools/BareLoop) of the same content, row by row: the
// map screen's frame cost, the longest frame while the map loads, the start, ./run with nothing
// changed, and a disk-cached tile against a plain decode. Each measure runs in a fresh process,
// app and yardstick interleaved, and the table shows the medians of the rounds.
// Run (Release, under xvfb-run where there is no display):
//   xvfb-run -a -s "-screen 0 1920x1920x24" dotnet run -c Release --project tools/PerfTable [-- --rounds 5]
if (args is ["--part", var part, ..])
{
    Parts.Run(part, args is [_, _, "--dump", var dump] ? dump : null);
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
var bareDll = Path.Combine(AppContext.BaseDirectory, "BareLoop.dll");
var self = Path.Combine(AppContext.BaseDirectory, "PerfTable.dll");
// ./run builds the app it starts when something changed; after this it has nothing to build.
Run(Path.Combine(root, "run"), "--frames", "1", "--data-dir", Scratch());

var samples = new Dictionary<string, Timings>();
void Add(string key, double value) => (samples.TryGetValue(key, out var sample) ? sample : samples[key] = new(key)).Add(value);
string msaa = "", tiles = "", loadingTiles = "", calls = "";
for (var round = 0; round < rounds; round++)
{
    Console.Error.WriteLine($"round {round + 1} of {rounds}");
    var dump = Scratch();
    var frames = Result(Run("dotnet", self, "--part", "frames", "--dump", dump).Output);
    foreach (var key in new[] { "idleMain", "idleProcess", "dragMain", "dragProcess" }) Add("app " + key, Number(frames[key]));
    msaa = frames["msaa"];
    tiles = frames["tiles"];
    calls = Calls(dump);
    var bareIdle = Result(Run("dotnet", bareDll, "--replay", dump, "--frames", "300").Output);
    var bareDrag = Result(Run("dotnet", bareDll, "--replay", dump, "--frames", "300", "--drag").Output);
    Add("bare idleMain", Number(bareIdle["main"]));
    Add("bare idleProcess", Number(bareIdle["process"]));
    Add("bare dragMain", Number(bareDrag["main"]));
    Add("bare dragProcess", Number(bareDrag["process"]));

    var loading = Result(Run("dotnet", self, "--part", "loading").Output);
    Add("loading first", Number(loading["first"]));
    Add("loading afterFirst", Number(loading["afterFirst"]));
    loadingTiles = loading["tiles"];

    Add("start app", Run("dotnet", appDll, "--frames", "1", "--data-dir", Scratch()).Seconds);
    Add("start bare", Run("dotnet", bareDll, "--start").Seconds);
    Add("run script", Run(Path.Combine(root, "run"), "--frames", "1", "--data-dir", Scratch()).Seconds);
    Add("run dll", Run("dotnet", appDll, "--frames", "1", "--data-dir", Scratch()).Seconds);

    var tile = Result(Run("dotnet", self, "--part", "tile").Output);
    Add("tile app", Number(tile["app"]));
    Add("tile raw", Number(tile["raw"]));
}

double M(string key) => samples[key].Median;
string Ms(double v) => v.ToString("F2", CultureInfo.InvariantCulture) + " ms";
string S(double v) => v.ToString("F2", CultureInfo.InvariantCulture) + " s";
string X(double a, double b) => (a / b).ToString("F2", CultureInfo.InvariantCulture) + "×";

Console.WriteLine($"PerfTable: {rounds} rounds, medians; {Environment.ProcessorCount} cores; window 540×960, multisampling {(msaa == "True" ? "on" : "off")}; {tiles} tiles on the map screen, {loadingTiles} loaded from an empty cache");
Console.WriteLine($"The replay draws the calls of one dumped map-screen frame: {calls}.");
Console.WriteLine("| measure | app | yardstick | ratio | goal |");
Console.WriteLine("|---|---|---|---|---|");
Row("map-screen frame, process CPU, idle", Ms(M("app idleProcess")), Ms(M("bare idleProcess")) + " (replay)", X(M("app idleProcess"), M("bare idleProcess")), "≤ 1.5×", M("app idleProcess") <= 1.5 * M("bare idleProcess"));
Row("map-screen frame, main-thread CPU, idle / dragged",
    $"{Ms(M("app idleMain"))} / {Ms(M("app dragMain"))}", $"{Ms(M("bare idleMain"))} / {Ms(M("bare dragMain"))}",
    $"{X(M("app idleMain"), M("bare idleMain"))} / {X(M("app dragMain"), M("bare dragMain"))}", "≤ 1.5×",
    M("app idleMain") <= 1.5 * M("bare idleMain") && M("app dragMain") <= 1.5 * M("bare dragMain"));
Row($"longest frame while the map loads {loadingTiles} uncached tiles", $"{Ms(M("loading first"))} (first frame); {Ms(M("loading afterFirst"))} after it", "—", "—", "every frame ≤ 33 ms",
    M("loading first") <= 33 && M("loading afterFirst") <= 33);
Row("process start to first drawn frame (built dll, `--frames 1`)", S(M("start app")), S(M("start bare")) + " (bare window)", X(M("start app"), M("start bare")), "≤ 2×", M("start app") <= 2 * M("start bare"));
Row("`./run --frames 1` with nothing changed", S(M("run script")), S(M("run dll")) + " (the dll)", X(M("run script"), M("run dll")), "≤ 1.3×", M("run script") <= 1.3 * M("run dll"));
Row("disk-cached tile to pixels", Ms(M("tile app")), Ms(M("tile raw")) + " (SkiaSharp decode of the same bytes)", X(M("tile app"), M("tile raw")), "≤ 1.2×", M("tile app") <= 1.2 * M("tile raw"));
return 0;

static void Row(string measure, string app, string yardstick, string ratio, string goal, bool met) =>
    Console.WriteLine($"| {measure} | {app} | {yardstick} | {ratio} | {goal} ({(met ? "met" : "not met")}) |");

static (string Output, double Seconds) Run(string file, params string[] arguments)
{
    var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var argument in arguments.Where(a => a.Length > 0)) start.ArgumentList.Add(argument);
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
    var line = output.Split('\n').Last(l => l.StartsWith("RESULT ", StringComparison.Ordinal) || l.Contains("main="));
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
