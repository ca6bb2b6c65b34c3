using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Scenes;
using MemoryWalk.Scenes.Tour;
using MemoryWalk.Tilemap;

namespace MemoryWalk;

/// <summary>
/// A scene the app can run: the name <c>--scene</c> takes, what <c>--help</c> says of it, and
/// how it is built. A malformed setting makes <see cref="Build"/> throw a <see cref="FormatException"/>.
/// </summary>
public sealed record AppScene(string Name, string Help, Action<SceneStart> Build)
{
    /// <summary>Every scene, the default first.</summary>
    public static readonly AppScene[] All =
    [
        new("tour", "default", BuildTour),
        new("gallery", "the UI toolkit's widgets", start => GalleryScene.Build(start.Scene)),
        new("first", "the renderer's reference: lit mesh, sprite, halo", start => FirstScene.Build(start.Scene)),
        new("map", "the map's reference scene", BuildMap),
        new("raster", "the raster tile map", BuildRaster),
    ];

    public static AppScene Default => All[0];

    public static AppScene? Named(string name) => All.FirstOrDefault(s => s.Name == name);

    private static void BuildTour(SceneStart start)
    {
        var options = start.Options;
        // Compiled while the title shows, so the map opens within a frame (see MapWarmUp).
        MapWarmUp.Start(alsoRun: PinLabels.CompileLists);
        // Before the tour's nodes, so a fix is there in the frame it arrives.
        DeviceServices.AddTo(start.Scene, options.Location, options.GrantLocation);
        var dataFolder = DataFolder.Resolve(options.DataDir);
        SpeechServices.AddTo(start.Scene, dataFolder, EspeakSynthesizer.Find(), start.OpenAudio, SpeechDispatcher.SocketPath());
        TourScene.Build(start.Scene, options.Screen, dataFolder, MapTiles.ForMap(start.Scene, options.Tiles), options.Narrate);
    }

    private static void BuildMap(SceneStart start)
    {
        var options = start.Options;
        // The map scene's visitor stands still unless --location says otherwise, so the arrows pan the map.
        var location = options.Location == AppOptions.Locations.Default ? null : options.Location;
        MapScene.Build(start.Scene, DataFolder.Resolve(options.DataDir), MapTiles.ForMap(start.Scene, options.Tiles), location);
    }

    private static void BuildRaster(SceneStart start)
    {
        var options = start.Options;
        // As in the map scene, the visitor stands still unless --location says otherwise, so the arrows move the map.
        RasterScene.Build(start.Scene, DataFolder.Resolve(options.DataDir),
            MapTiles.ForRaster(start.Scene, options.Tiles),
            options.Location == AppOptions.Locations.Default ? MapScene.Visitor : options.Location, options.GrantLocation);
    }
}

/// <summary>What a scene is built with: the scene, the options, and how to open the audio device should the scene speak.</summary>
public sealed record SceneStart(Scene Scene, AppOptions Options, Func<IAudioSink?> OpenAudio);
