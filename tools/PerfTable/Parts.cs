using System.Diagnostics;
using System.Numerics;
using FrameBench;
using MemoryWalk;
using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.UI;
using SkiaSharp;

namespace PerfTable;

/// <summary>
/// The measures taken inside a process of their own (each a fresh start, as the app's is, on the
/// app's code compiled ahead of time as ./run starts it), each ending with one line of figures:
/// "RESULT name=value ...". The tour is built as the app builds it, from its own options, with the
/// simulated visitor and the location allowed, so the map shows what a visitor sees.
/// </summary>
internal static class Parts
{
    private const int Frames = 300;

    /// <param name="part">The measure and its words ("paced 4 drag", "frames default").</param>
    /// <param name="dump">Where the frames and title parts write one frame for the bare loop.</param>
    public static void Run(string[] part, string? dump)
    {
        var folder = Directory.CreateTempSubdirectory("memorywalk-perftable-").FullName;
        // As the app does at its start, unless the measure is of the allocator left as it is.
        if (!part.Contains("default")) NativeHeap.KeepFreedMemory();
        try
        {
            var result = part[0] switch
            {
                "frames" => MapScreenFrames(folder, dump),
                "loading" => Loading(folder),
                "cold" => ColdOpening(folder),
                "paced" => Paced(folder, int.Parse(part[1]), drag: part.Contains("drag")),
                "speech" => Speech(folder),
                "title" => Title(folder, dump!),
                "tile" => CachedTile(folder),
                _ => throw new ArgumentException($"no part {part[0]}"),
            };
            Console.Out.Flush();
            Console.WriteLine("RESULT " + result);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The tour's map screen reached from the list, with its pins, the visitor and a loaded grid, standing still and then dragged, every frame drawn.</summary>
    private static string MapScreenFrames(string folder, string? dump)
    {
        using var window = new DesktopHost(new DesktopHostOptions { TargetFps = 0, DrawUnchangedFrames = true });
        using var canvases = new CanvasRenderer();
        window.AddOverlay(canvases);
        var scene = new Scene(new Log(new ConsoleLogSink()));
        var states = Tour(scene, folder, screen: 3);
        window.Run(scene, 60);
        GoToMap(scene, states);
        window.Run(scene, 2);
        var map = scene.FindFirst<MapView>()!;
        for (var i = 0; i < 3000 && !AllLoaded(map); i++) window.Run(scene, 1);
        // A fix or two, so the visitor's dot and the distance to the site are there.
        RunFor(window, scene, seconds: 2.5);

        if (dump is not null) FrameDump.Write(scene, window.Multisampled, dump);
        var idle = Clocked(window, scene, input => { });
        var middle = new Vector2(270, 560);
        var frame = 0;
        var dragged = Clocked(window, scene, input =>
        {
            input.PointerPosition = middle + new Vector2(40 * MathF.Sin(frame++ / 20f), 0);
            input.PrimaryDown = true;
        });
        return FormattableString.Invariant(
            $"idleMain={idle.MainThreadCpu.Median:F3} idleProcess={idle.ProcessCpu.Median:F3} dragMain={dragged.MainThreadCpu.Median:F3} dragProcess={dragged.ProcessCpu.Median:F3} msaa={window.Multisampled} tiles={Tiles(map).Count}");
    }

    private static FrameClock Clocked(DesktopHost window, Scene scene, Action<InputFrame> input)
    {
        const int warmUp = 300;
        var clock = new FrameClock(scene.Time.FrameCount + warmUp);
        scene.CreateNode("Frame Clock").AddComponent(clock);
        // First in the tree, so its handler starts the frame's clock before any other runs.
        clock.Node.SetSiblingIndex(0);
        window.AddOverlay(clock);
        window.Loop.InputScript = input;
        window.Run(scene, warmUp + Frames);
        window.Loop.InputScript = null;
        window.RemoveOverlay(clock);
        clock.Node.Destroy();
        return clock;
    }

    /// <summary>
    /// From the site list to the map with an empty tile cache, as the list's button goes: every
    /// frame until the last tile is in, and the longest of the map's opening (its first ten).
    /// </summary>
    private static string Loading(string folder)
    {
        using var window = new DesktopHost(new DesktopHostOptions { TargetFps = 0 });
        using var canvases = new CanvasRenderer();
        window.AddOverlay(canvases);
        var scene = new Scene(new Log(new ConsoleLogSink()));
        var states = Tour(scene, folder, screen: 3);
        window.Run(scene, 60);

        var walls = new List<double>();
        GoToMap(scene, states);
        MapView? map = null;
        for (var i = 0; i < 3000; i++)
        {
            walls.Add(Timed(window, scene));
            map ??= scene.FindFirst<MapView>();
            if (map is not null && AllLoaded(map) && walls.Count > 10) break;
        }
        var tiles = map is null ? 0 : Tiles(map).Count;
        return FormattableString.Invariant(
            $"first={walls[0]:F1} afterFirst={walls.Skip(1).Max():F1} opening={walls.Take(10).Max():F1} second={walls[1]:F1} frames={walls.Count} tiles={tiles}");
    }

    /// <summary>A new process that opens on the map (<c>--screen 4</c>): its first frames, each timed whole.</summary>
    private static string ColdOpening(string folder)
    {
        var scene = new Scene(new Log(new ConsoleLogSink()));
        // As the app starts: the fonts are read and the scene is built while the window opens.
        var fonts = Task.Run(() => TextWarmUp.Run(Font.Default));
        var building = Task.Run(() => Tour(scene, folder, screen: 4));
        using var window = new DesktopHost(new DesktopHostOptions { TargetFps = 0 });
        using var canvases = new CanvasRenderer();
        window.AddOverlay(canvases);
        fonts.GetAwaiter().GetResult();
        building.GetAwaiter().GetResult();
        var walls = Enumerable.Range(0, 10).Select(_ => Timed(window, scene)).ToList();
        return FormattableString.Invariant($"first={walls[0]:F1} opening={walls.Max():F1}");
    }

    /// <summary>
    /// A screen at the app's own pace (60 turns a second, unchanged frames not drawn): the whole
    /// process's CPU over ten seconds, after two to settle, standing still or with the map dragged.
    /// </summary>
    private static string Paced(string folder, int screen, bool drag)
    {
        using var window = new DesktopHost(new DesktopHostOptions());
        using var canvases = new CanvasRenderer();
        window.AddOverlay(canvases);
        var scene = new Scene(new Log(new ConsoleLogSink()));
        Tour(scene, folder, screen);
        RunFor(window, scene, seconds: 2);
        var frame = 0;
        if (drag)
        {
            window.Loop.InputScript = input =>
            {
                input.PointerPosition = new Vector2(270, 560) + new Vector2(40 * MathF.Sin(frame++ / 20f), 0);
                input.PrimaryDown = true;
            };
        }
        var (cpu, wall) = (CpuTime.Process(), Stopwatch.GetTimestamp());
        var drawn = window.FramesDrawn;
        window.Run(scene, 600);
        var seconds = Stopwatch.GetElapsedTime(wall).TotalSeconds;
        var share = (CpuTime.Process() - cpu) / (double)Stopwatch.Frequency / seconds;
        return FormattableString.Invariant($"core={share * 100:F2} seconds={seconds:F2} drawn={window.FramesDrawn - drawn}");
    }

    /// <summary>
    /// Listen pressed to the first samples handed to the audio device, for readings not made before,
    /// in a window at the app's pace; against espeak-ng's own first bytes through a pipe.
    /// </summary>
    private static string Speech(string folder)
    {
        var espeak = EspeakSynthesizer.Find() ?? throw new InvalidOperationException("espeak-ng is not installed (Debian package espeak-ng).");
        using var window = new DesktopHost(new DesktopHostOptions());
        var scene = new Scene(new Log(new ConsoleLogSink()));
        var sink = new FirstSampleSink();
        var player = SpeechServices.AddTo(scene, folder, espeak, () => sink)!;
        RunFor(window, scene, seconds: 0.5);

        var texts = SiteTexts.Descriptions().Values.Take(12).ToList();
        var app = new Timings("press to first sample");
        var bare = new Timings("espeak-ng's first bytes");
        foreach (var text in texts)
        {
            long pressed = 0;
            scene.CreateNode("Listen").AddComponent(new InFrame(() =>
            {
                pressed = Stopwatch.GetTimestamp();
                player.Press(text);
            }));
            sink.Reset();
            for (var i = 0; i < 600 && sink.FirstSamples is null; i++) window.Run(scene, 1);
            app.Add(pressed, sink.FirstSamples ?? throw new InvalidOperationException("the reading never started"));
            player.Stop();
            bare.Add(FirstBytes(espeak.Executable, espeak.VoiceFor(TextLanguage.English), text));
        }
        // The first of each is cold (the JIT, espeak-ng's voice files); the rest are what a visitor meets.
        return FormattableString.Invariant($"app={Median(app.Values.Skip(2)):F2} appMax={app.Values.Skip(2).Max():F2} bare={Median(bare.Values.Skip(2)):F2}");
    }

    private static double FirstBytes(string espeak, string voice, string text)
    {
        var start = Stopwatch.GetTimestamp();
        var info = new ProcessStartInfo(espeak) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-v", voice, "-s", "160", "-b", "1", "--stdout", "--stdin" }) info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        process.StandardInput.Write(text);
        process.StandardInput.Close();
        var first = new byte[1];
        process.StandardOutput.BaseStream.ReadExactly(first);
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        process.StandardOutput.BaseStream.CopyTo(Stream.Null);
        process.WaitForExit();
        return ms;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sample = new Timings("");
        foreach (var value in values) sample.Add(value);
        return sample.Median;
    }

    /// <summary>The title screen, settled, for the bare loop's start to draw with the same fonts.</summary>
    private static string Title(string folder, string dump)
    {
        using var window = new DesktopHost(new DesktopHostOptions { TargetFps = 0 });
        using var canvases = new CanvasRenderer();
        window.AddOverlay(canvases);
        var scene = new Scene(new Log(new ConsoleLogSink()));
        Tour(scene, folder, screen: 0);
        window.Run(scene, 30);
        FrameDump.Write(scene, window.Multisampled, dump);
        return "title=dumped";
    }

    /// <summary>A tile from the disk cache to its pixels, through the tile loader's fetch, against SkiaSharp decoding the same bytes.</summary>
    private static string CachedTile(string folder)
    {
        using var cache = new TileCache(folder) { AutoRefresh = false };
        var source = new XyzTileSource("http://127.0.0.1:9/{z}/{x}/{y}.png");
        var basemap = new OfflineBasemap();
        var ids = new List<TileId>();
        for (var x = 0; x < 10; x++)
        {
            for (var y = 0; y < 10; y++) ids.Add(new TileId(15, 15_500 + x, 12_500 + y));
        }
        var bodies = new Dictionary<TileId, byte[]>();
        foreach (var id in ids)
        {
            bodies[id] = Png(basemap.Render(id), bodies.Count);
            cache.Disk.Put(source.KeyOf(id), new DiskTileEntry(bodies[id], DateTimeOffset.UtcNow.AddDays(7), null, null));
        }

        var app = new Timings("cached tile");
        var raw = new Timings("raw decode");
        var pixels = new byte[256 * 256 * 4];
        for (var round = 0; round < 20; round++)
        {
            foreach (var id in ids)
            {
                var start = Stopwatch.GetTimestamp();
                var result = TileFetch.LoadAsync(source, id, cache, CancellationToken.None).GetAwaiter().GetResult();
                var end = Stopwatch.GetTimestamp();
                if (result.Image is null) throw new InvalidOperationException($"tile {id} did not come from the cache");
                if (round > 2) app.Add(start, end);

                start = Stopwatch.GetTimestamp();
                using (var codec = SKCodec.Create(new MemoryStream(bodies[id])))
                {
                    codec.GetPixels(new SKImageInfo(256, 256, SKColorType.Rgba8888, SKAlphaType.Unpremul), pixels);
                }
                end = Stopwatch.GetTimestamp();
                if (round > 2) raw.Add(start, end);
            }
        }
        return FormattableString.Invariant($"app={app.Median:F3} raw={raw.Median:F3} bytes={bodies.Values.Sum(b => b.Length) / bodies.Count}");
    }

    /// <summary>The tour as the app builds it for <c>--screen N --grant-location</c>, with the simulated visitor.</summary>
    private static GameStateManager Tour(Scene scene, string folder, int screen)
    {
        AppResources.RegisterTo(scene);
        var options = AppOptions.Parse(["--screen", screen.ToString(System.Globalization.CultureInfo.InvariantCulture), "--grant-location", "--data-dir", folder]).Options!;
        AppScene.Default.Build(new SceneStart(scene, options, () => null));
        return scene.FindFirst<GameStateManager>()!;
    }

    /// <summary>Inside a frame, as the list's button does it: the screen's activation counts too.</summary>
    private static void GoToMap(Scene scene, GameStateManager states)
    {
        var site = Locations.lisbonLocations.Single(s => s.name == "LARGO DO ROSSIO");
        scene.CreateNode("Go to the map").AddComponent(new InFrame(() => states.GoToMap(site.name, site.latitude, site.longitude, site.description)));
    }

    private static double Timed(DesktopHost window, Scene scene)
    {
        var start = Stopwatch.GetTimestamp();
        window.Run(scene, 1);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void RunFor(DesktopHost window, Scene scene, double seconds)
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds) window.Run(scene, 1);
    }

    private static List<MapTile> Tiles(MapView map) =>
        map.Root.Node.Children.Select(n => n.GetComponent<MapTile>()).OfType<MapTile>().ToList();

    private static bool AllLoaded(MapView map) => Tiles(map) is { Count: > 0 } tiles && tiles.All(t => t.State is TileState.Loaded or TileState.Empty);

    /// <summary>The basemap tile with streets and names drawn over it, so its PNG is as busy as a street map's.</summary>
    private static byte[] Png(DecodedImage image, int seed)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(image.Rgba, 0, bitmap.GetPixels(), image.Rgba.Length);
        using (var canvas = new SKCanvas(bitmap))
        {
            var random = new Random(seed);
            using var street = new SKPaint { Color = new SKColor(255, 255, 255), StrokeWidth = 5, IsAntialias = true, Style = SKPaintStyle.Stroke };
            using var edge = new SKPaint { Color = new SKColor(200, 190, 180), StrokeWidth = 7, IsAntialias = true, Style = SKPaintStyle.Stroke };
            using var font = new SKFont { Size = 11 };
            using var ink = new SKPaint { Color = new SKColor(90, 80, 70), IsAntialias = true };
            for (var i = 0; i < 40; i++)
            {
                var (a, b) = (new SKPoint(random.Next(256), random.Next(256)), new SKPoint(random.Next(256), random.Next(256)));
                canvas.DrawLine(a, b, edge);
                canvas.DrawLine(a, b, street);
            }
            for (var i = 0; i < 12; i++) canvas.DrawText($"Rua {random.Next(1000)}", random.Next(200), random.Next(20, 250), font, ink);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

/// <summary>Runs an action once, in the next frame's updates.</summary>
internal sealed class InFrame(Action action) : Component
{
    protected internal override void OnEveryFrame()
    {
        action();
        Node.Destroy();
    }
}

/// <summary>An audio device that notes when a reading's first samples reach it.</summary>
internal sealed class FirstSampleSink : IAudioSink
{
    public long? FirstSamples { get; private set; }

    public bool IsHeard => true;

    public bool IsFinished => false;

    public double Position => 0;

    public void Reset() => FirstSamples = null;

    public void Play(SpeechClip clip, double from = 0)
    {
        var first = new byte[clip.Format.FrameBytes];
        if (clip.Take(first) > 0) FirstSamples ??= Stopwatch.GetTimestamp();
    }

    public void Pause() { }

    public void Resume() { }

    public void Stop() { }

    public void Skip(double seconds) { }

    public void Update(float deltaSeconds) { }
}
