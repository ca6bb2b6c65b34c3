using System.Globalization;
using FrameBench;
using MemoryWalk;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Packages;
using MemoryWalk.Platform.UI;
using MemoryWalk.Scenes;
using MemoryWalk.TestSupport;

namespace PackageBench;

/// <summary>
/// The tour's map in a real window at 60 frames a second, its tiles from the tilemaker package:
/// once the first grid is in, the map pans over the package and steps through zooms 16 to 19, so
/// vector tiles keep being drawn on workers and uploaded within the per-frame budget. It reports
/// the frames from then until <see cref="Tiles"/> vector tiles have been drawn.
/// </summary>
internal static class VectorFrames
{
    public const int Tiles = 88;

    public static void Run(int pixels)
    {
        var folder = Directory.CreateTempSubdirectory("memorywalk-package-frames-").FullName;
        try
        {
            using var package = TilePackage.Open(TilemakerPackage.MbTiles);
            var source = new CountingSource(new PackageTileSource(package, vectorPixels: pixels));
            using var window = new DesktopHost(new DesktopHostOptions());
            using var canvases = new CanvasRenderer();
            window.AddOverlay(canvases);
            var scene = new Scene(new Log());
            AppResources.RegisterTo(scene);
            DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: true);
            TourScene.Build(scene, firstState: 4, folder, source);
            var clock = new FrameClock(0, $"{pixels} px vector tiles");
            scene.CreateNode("Frame Clock").AddComponent(clock);
            clock.Node.SetSiblingIndex(0);
            window.AddOverlay(clock);
            var walk = scene.CreateNode("Walk").AddComponent(new MapWalk { Source = source });
            window.Run(scene, 3600);

            var frames = clock.Frame.Values.Skip(walk.FirstFrame).Take(walk.Frames).ToList();
            foreach (var (what, values) in new[] { ("whole frame", frames), ("Scene.Step + draw submission", clock.Submission.Values.Skip(walk.FirstFrame).Take(walk.Frames).ToList()) })
            {
                var measured = new Timings($"{pixels} px: {what} while {Tiles} tiles are drawn");
                foreach (var f in values) measured.Add(f);
                Console.WriteLine(measured);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{pixels} px: {walk.Drawn} vector tiles drawn in {walk.Frames} frames; {frames.Count(f => f > 33)} frames over 33 ms; {TileBytes(pixels) / 1024} KiB a tile's upload with its levels"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static long TileBytes(int pixels) => (long)pixels * pixels * 4 * 4 / 3;

    /// <summary>Moves the map once its first grid is in, and marks where the measured frames begin and end.</summary>
    private sealed class MapWalk : Component
    {
        private static readonly float[] Zooms = [17f, 18f, 19f, 18f, 17f, 16f, 17f, 18f, 19f];
        private MapView? _map;
        private int _frame;
        private int _start = -1;

        public required CountingSource Source { get; init; }

        public int FirstFrame => Math.Max(_start, 0);

        public int Frames { get; private set; }

        public int Drawn { get; private set; }

        protected internal override void OnEveryFrame()
        {
            _frame++;
            _map ??= MapServices.Of(Scene).SharedMap;
            if (_map is null) return;
            if (_start < 0)
            {
                if (Source.Drawn == 0 || _map.Root.Node.Children.Any(c => c.GetComponent<MapTile>() is { State: TileState.Waiting })) return;
                _start = _frame;
                Source.Drawn = 0;
            }
            var step = _frame - _start;
            if (Drawn < Tiles)
            {
                Drawn = Source.Drawn;
                Frames = step;
            }
            // A slow pan to the south-east over the package, and a new zoom every two seconds.
            var centre = new LatLon(Lisbon.Rossio.Latitude - step * 0.000004, Lisbon.Rossio.Longitude + step * 0.000005);
            _map.SetView(centre, Zooms[step / 120 % Zooms.Length]);
        }
    }

    /// <summary>The package source, counting the tiles it has drawn from the package itself (not the basemap's).</summary>
    private sealed class CountingSource(PackageTileSource inner) : TileSource
    {
        private int _drawn;

        public int Drawn { get => Volatile.Read(ref _drawn); set => Volatile.Write(ref _drawn, value); }

        public override string Attribution => inner.Attribution;

        public override int MaxZoom => inner.MaxZoom;

        public override string CacheKey => inner.CacheKey;

        public override async Task<TileAnswer> RequestAsync(TileId id, CacheValidators? validators, TimeProvider clock, CancellationToken cancel)
        {
            var answer = await inner.RequestAsync(id, validators, clock, cancel);
            if (id.Z >= inner.Package.MinZoom && inner.Package.Bounds.Overlaps(id)) Interlocked.Increment(ref _drawn);
            return answer;
        }
    }
}
