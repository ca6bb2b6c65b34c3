using System.Diagnostics;
using System.Numerics;
using FrameBench;
using MemoryWalk;
using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.UI;
using MemoryWalk.Scenes;
using SkiaSharp;

namespace PerfTable;

/// <summary>
/// The measures taken inside a process of their own (each a fresh start, as the app's is), each
/// ending with one line of figures: "RESULT name=value ...".
/// </summary>
internal static class Parts
{
    private const int Frames = 300;

    /// <param name="dump">Where the frames part writes one frame of the map screen for the bare loop.</param>
    public static void Run(string part, string? dump)
    {
        var folder = Directory.CreateTempSubdirectory("memorywalk-perftable-").FullName;
        try
        {
            var result = part switch
            {
                "frames" => MapScreenFrames(folder, dump),
                "loading" => Loading(folder),
                "tile" => CachedTile(folder),
                _ => throw new ArgumentException($"no part {part}"),
            };
            Console.Out.Flush();
            Console.WriteLine("RESULT " + result);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The tour's map screen with its pins and a loaded grid, standing still and then dragged, as the app draws it.</summary>
    private static string MapScreenFrames(string folder, string? dump)
    {
        using var window = new DesktopHost(new DesktopHostOptions { TargetFps = 0, DrawUnchangedFrames = true });
        using var canvases = new CanvasRenderer();
        window.AddOverlay(canvases);
        var scene = new Scene(new Log(new ConsoleLogSink()));
        var states = Tour(scene, folder, firstState: 4);
        window.Run(scene, 1);
        var map = scene.FindFirst<MapView>()!;
        PickSite(scene, states);
        for (var i = 0; i < 3000 && !AllLoaded(map); i++) window.Run(scene, 1);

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

    /// <summary>From the site list to the map with an empty tile cache: every frame until the last tile is in.</summary>
    private static string Loading(string folder)
    {
        using var window = new DesktopHost(new DesktopHostOptions { TargetFps = 0, DrawUnchangedFrames = true });
        using var canvases = new CanvasRenderer();
        window.AddOverlay(canvases);
        var scene = new Scene(new Log(new ConsoleLogSink()));
        var states = Tour(scene, folder, firstState: 3);
        window.Run(scene, 60);

        var walls = new List<double>();
        var site = Locations.lisbonLocations.Single(s => s.name == "LARGO DO ROSSIO");
        // Inside a frame, as the list's button does it: the screen's activation counts too.
        scene.CreateNode("Go to the map").AddComponent(new InFrame(() => states.GoToMap(site.name, site.latitude, site.longitude, site.description)));
        MapView? map = null;
        for (var i = 0; i < 3000; i++)
        {
            var start = Stopwatch.GetTimestamp();
            window.Run(scene, 1);
            walls.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            map ??= scene.FindFirst<MapView>();
            if (map is not null && AllLoaded(map) && walls.Count > 10) break;
        }
        var tiles = map is null ? 0 : Tiles(map).Count;
        return FormattableString.Invariant($"first={walls[0]:F1} afterFirst={walls.Skip(1).Max():F1} frames={walls.Count} tiles={tiles}");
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

    private static GameStateManager Tour(Scene scene, string folder, int firstState)
    {
        Locations.ResetForNewRun();
        AppResources.RegisterTo(scene);
        return TourScene.Build(scene, firstState, folder);
    }

    private static void PickSite(Scene scene, GameStateManager states)
    {
        // A site picked, as the list does: it has the target pin and the other 40 their own.
        var site = Locations.lisbonLocations.Single(s => s.name == "LARGO DO ROSSIO");
        Locations.targetLocation = (site.name, site.latitude, site.longitude, site.description);
        states.currentLocation = site.name;
        scene.FindFirst<AllLocationsPins>()!.RefreshPins();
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
