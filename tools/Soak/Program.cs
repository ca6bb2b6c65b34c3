using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using MemoryWalk;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Scenes;
using MemoryWalk.TestSupport;
using Soak;

// The tour, headless, under a careless visitor for many frames; or the map and gpsd fed by a
// hostile peer. It reports exceptions, warnings by cause and memory.
// Run: dotnet run -c Release --project tools/Soak -- [--frames 100000] [--seed 1] [--every 10000]
//      dotnet run -c Release --project tools/Soak -- probe large-tiles|gpsd-line [--seconds 30] [--megabytes 300]
//      dotnet run -c Release --project tools/Soak -- probe serve [--fault Oversized] [--seconds 30] [--address 127.0.0.2] [--port N] [--redirect-to BASE]
//        (a loopback tile server for the app's own --tiles, misbehaving as told, for that long)
var options = Options.Read(args);
return options.Probe switch
{
    null => SoakRun(options),
    "large-tiles" => LargeTiles(options),
    "gpsd-line" => GpsdLine(options),
    "serve" => Serve(options),
    var other => Usage($"unknown probe '{other}'"),
};

static int Usage(string problem)
{
    Console.Error.WriteLine($"Soak: {problem}. Usage: Soak [--frames N] [--seed N] [--every N] | Soak probe large-tiles|gpsd-line|serve [--seconds S] [--megabytes M] [--fault NAME] [--address A] [--port N] [--redirect-to BASE]");
    return 2;
}

static int SoakRun(Options options)
{
    var folder = Directory.CreateTempSubdirectory("memorywalk-soak-").FullName;
    try
    {
        var log = new SoakLog();
        var scene = new Scene(new Log(log), options.Seed);
        var host = new HeadlessHost(scene);
        AppResources.RegisterTo(scene);
        var location = DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: true);
        var states = TourScene.Build(scene, 0, folder);
        var hand = new RandomHand(host, new Random(options.Seed));
        var statesSeen = new Dictionary<int, int>();
        var unhandled = new List<string>();
        var walked = 0.0;
        var lastFix = location.LastData;
        var memory = new List<(int Frame, long Managed, long Rss)>();
        var clock = Stopwatch.StartNew();

        Console.WriteLine($"Soak: the tour, {options.Frames} frames at 60 Hz (virtual time), seed {options.Seed}, simulated walker, memory every {options.Every} frames");
        for (var frame = 1; frame <= options.Frames; frame++)
        {
            hand.BeforeFrame();
            try
            {
                host.Frame();
            }
            catch (Exception e)
            {
                if (unhandled.Count < 5) unhandled.Add($"frame {frame}: {e}");
                else unhandled.Add("");
            }
            statesSeen[states.state] = statesSeen.GetValueOrDefault(states.state) + 1;
            var fix = location.LastData;
            if (fix.Timestamp != lastFix.Timestamp && lastFix.Timestamp != 0)
                walked += Geodesy.Metres(new LatLon(lastFix.Latitude, lastFix.Longitude), new LatLon(fix.Latitude, fix.Longitude));
            lastFix = fix;

            if (frame % options.Every == 0)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var managed = GC.GetTotalMemory(forceFullCollection: true);
                var rss = Environment.WorkingSet;
                memory.Add((frame, managed, rss));
                Console.WriteLine($"  frame {frame,7}: managed {Mib(managed),7:0.0} MiB, RSS {Mib(rss),7:0.0} MiB, screen {states.state}, "
                    + $"{log.Warnings.Values.Sum()} warnings, {log.Errors.Values.Sum()} errors, walked {walked / 1000:0.0} km, {clock.Elapsed.TotalSeconds:0} s");
            }
        }

        Console.WriteLine($"Unhandled exceptions (out of a frame): {unhandled.Count}");
        foreach (var e in unhandled.Where(e => e != "")) Console.WriteLine("  " + e);
        Console.WriteLine($"Handlers or routines that threw (logged as errors): {log.HandlerExceptions}");
        Report("Errors by cause", log.Errors);
        foreach (var e in log.FirstErrors) Console.WriteLine("  first: " + e.Split('\n')[0]);
        Report("Warnings by cause", log.Warnings);
        Console.WriteLine($"Info lines: {log.Infos}");
        Report("Input", hand.Actions);
        Console.WriteLine("Frames on each screen: " + string.Join(", ", statesSeen.OrderBy(s => s.Key).Select(s => $"{s.Key}: {s.Value}")));
        Console.WriteLine($"The walker covered {walked / 1000:0.00} km");
        if (memory.Count >= 2)
        {
            // The first sample still has the JIT and the first caches filling; flatness is judged after it.
            var (first, last) = (memory[0], memory[^1]);
            var peak = memory.Max(m => m.Managed);
            Console.WriteLine($"Managed memory from frame {first.Frame} to {last.Frame}: {Mib(first.Managed):0.0} → {Mib(last.Managed):0.0} MiB (peak {Mib(peak):0.0}); RSS {Mib(first.Rss):0.0} → {Mib(last.Rss):0.0} MiB");
        }
        Console.WriteLine($"Wall time {clock.Elapsed.TotalSeconds:0} s");
        MapServices.Close(scene);
        return unhandled.Count == 0 && log.HandlerExceptions == 0 ? 0 : 1;
    }
    finally
    {
        Directory.Delete(folder, recursive: true);
    }
}

// A tile server that sends 4096² tiles while the map pans: RSS stays bounded when such tiles are refused.
static int LargeTiles(Options options)
{
    var folder = Directory.CreateTempSubdirectory("memorywalk-probe-").FullName;
    using var server = new LoopbackTileServer { Fault = TileFault.Oversized };
    try
    {
        var log = new SoakLog();
        var scene = new Scene(new Log(log), options.Seed);
        var host = new HeadlessHost(scene);
        var map = MapScene.Build(scene, folder, new XyzTileSource(server.BaseUrl + "/{z}/{x}/{y}.png"));
        var before = Environment.WorkingSet;
        Console.WriteLine($"Probe large-tiles: {TileImages.OversizedSide}² PNG tiles from a loopback server while the map pans for {options.Seconds} s");
        var peak = Sample(options.Seconds, host, () => map.SetView(new LatLon(map.Center.Latitude, map.Center.Longitude + 0.0004), map.Zoom));
        Console.WriteLine($"  tile requests served: {server.RequestCount}; memory tile cache: {MapServices.Of(scene).TileCache.Memory.Count} tiles");
        Console.WriteLine($"  RSS before {Mib(before):0} MiB, peak {Mib(peak):0} MiB, VmHWM {Mib(HighWaterMark()):0} MiB");
        Report("  warnings by cause", log.Warnings);
        MapServices.Close(scene);
        return 0;
    }
    finally
    {
        Directory.Delete(folder, recursive: true);
    }
}

// A peer on gpsd's port that greets like gpsd, then sends one endless line.
static int GpsdLine(Options options)
{
    var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    var port = ((IPEndPoint)listener.LocalEndpoint).Port;
    long sent = 0;
    var connections = 0;
    var limit = options.Megabytes * 1024L * 1024;
    var peer = Task.Run(async () =>
    {
        var chunk = Encoding.ASCII.GetBytes(new string('x', 1024 * 1024));
        while (sent < limit)
        {
            using var client = await listener.AcceptTcpClientAsync();
            connections++;
            var stream = client.GetStream();
            try
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes("""{"class":"VERSION","release":"3.22","proto_major":3,"proto_minor":14}""" + "\n"));
                while (sent < limit)
                {
                    await stream.WriteAsync(chunk);
                    sent += chunk.Length;
                }
            }
            catch (IOException)
            {
                // The client hung up on the endless line.
            }
        }
    });

    var log = new SoakLog();
    var scene = new Scene(new Log(log), options.Seed);
    var host = new HeadlessHost(scene);
    var service = scene.CreateNode("Location").AddComponent<LocationService>();
    service.provider = new GpsdLocationProvider("127.0.0.1", port) { SilenceLimit = TimeSpan.FromSeconds(30) };
    service.Start(1);
    var before = Environment.WorkingSet;
    Console.WriteLine($"Probe gpsd-line: a peer greets like gpsd, then sends {options.Megabytes} MiB with no newline (for at most {options.Seconds} s)");
    var clock = Stopwatch.StartNew();
    long peak = 0;
    while (!peer.IsCompleted && clock.Elapsed.TotalSeconds < options.Seconds)
    {
        peak = Math.Max(peak, Sample(0.2, host, () => { }));
    }
    service.Stop();
    listener.Stop();
    Console.WriteLine($"  sent {Mib(sent):0} MiB over {connections} connections in {clock.Elapsed.TotalSeconds:0.0} s");
    Console.WriteLine($"  RSS before {Mib(before):0} MiB, peak {Mib(peak):0} MiB, VmHWM {Mib(HighWaterMark()):0} MiB");
    Report("  warnings by cause", log.Warnings);
    return 0;
}

static int Serve(Options options)
{
    using var server = new LoopbackTileServer(IPAddress.Parse(options.Address), options.Port)
    {
        Fault = Enum.Parse<TileFault>(options.Fault, ignoreCase: true),
        RedirectTo = options.RedirectTo,
    };
    Console.WriteLine(server.BaseUrl + "/{z}/{x}/{y}.png");
    Thread.Sleep(TimeSpan.FromSeconds(options.Seconds));
    Console.WriteLine($"served {server.RequestCount} requests");
    return 0;
}

/// <summary>Runs frames for a while of wall-clock time (the peer's work is real), giving the peak RSS seen.</summary>
static long Sample(double seconds, HeadlessHost host, Action eachFrame)
{
    var clock = Stopwatch.StartNew();
    long peak = 0;
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        eachFrame();
        host.Frame();
        peak = Math.Max(peak, Environment.WorkingSet);
        Thread.Sleep(1);
    }
    return peak;
}

static long HighWaterMark()
{
    var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
    return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
}

static void Report(string title, Dictionary<string, int> counts)
{
    Console.WriteLine($"{title}: {(counts.Count == 0 ? "none" : "")}");
    foreach (var (cause, count) in counts.OrderByDescending(c => c.Value)) Console.WriteLine($"    {count,7} × {cause}");
}

static double Mib(long bytes) => bytes / (1024.0 * 1024.0);
