using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.Tests.Desktop;
using MemoryWalk.Scenes;
using MemoryWalk.Tilemap;
using static MemoryWalk.Platform.Tests.Desktop.Frames;

namespace MemoryWalk.Tests.Tilemap;

/// <summary>The raster scene drawn in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class RasterWindowTests(WindowFixture window) : IDisposable
{
    private static readonly Color Gap = new(1f, 0f, 1f);

    private readonly Scene _scene = new(new Log(new LogCapture()));
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-raster-window-").FullName;

    public void Dispose()
    {
        // Tiles may still be on their way to the folder from the workers.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact]
    public void ZoomedOutARebuildDrawsEveryTileItHadInItsFirstFrame()
    {
        var mapping = RasterScene.Build(_scene, _folder, new OfflineRasterTiles(), new LocationOption(LocationProviderKind.Off), grantLocation: false);
        var camera = _scene.MainCamera!;
        // What shows wherever no tile is drawn.
        camera.Background = Gap;
        camera.OrthographicSize = 20f;

        var gaps = window.OnWindow(host =>
        {
            // The whole grid in and uploaded, a few tiles a frame.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (mapping.activeTiles.Count < 361 && clock.Elapsed < TimeSpan.FromSeconds(60)) host.Run(_scene, 1);
            Assert.Equal(361, mapping.activeTiles.Count);
            // Dragged east to just short of the midpoint of the next tile, no rebuild yet: what it shows is uploaded.
            var step = mapping.tileSize * 0.01f;
            camera.Transform.Position += new Vector3(0.49f * step, 0f, 0f);
            host.Run(_scene, 60);
            Assert.Equal(0, GapPixels(host.LastFrame!));

            // A little farther: the camera crosses it, and the whole grid is rebuilt around the next tile.
            var centre = mapping.lastCenterTile;
            camera.Transform.Position += new Vector3(0.02f * step, 0f, 0f);
            host.Run(_scene, 1);
            Assert.Equal(centre + Vector2.UnitX, mapping.lastCenterTile);
            return GapPixels(host.LastFrame!);
        });

        Assert.Equal(0, gaps);
    }

    private static int GapPixels(Texture2D frame)
    {
        var gap = Rgb(Gap);
        var count = 0;
        for (var y = 0; y < frame.Height; y++)
        {
            for (var x = 0; x < frame.Width; x++)
            {
                if (Near(Rgb(frame, x, y), gap, 24)) count++;
            }
        }
        return count;
    }
}
