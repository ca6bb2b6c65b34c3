using System.Numerics;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes;

/// <summary>
/// The map SDK's living reference: Lisbon around the Rossio at zoom 16 under the tour's tilted
/// camera, the visitor's marker and the attribution. = and − zoom, the arrows pan, both through
/// SetView; the visitor stands still a little south of the square unless told otherwise.
/// </summary>
public static class MapScene
{
    public static readonly LocationOption Visitor = new(LocationProviderKind.Fixed, new LatLon(38.7128, -9.1389));

    public static MapView Build(Scene scene, string dataFolder, TileSource? tiles = null, LocationOption? location = null)
    {
        MapServices.Of(scene).CacheFolder = dataFolder;
        DeviceServices.AddTo(scene, location ?? Visitor, grantLocation: true);

        var camera = scene.CreateNode("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 114f, -67f);
        camera.Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        camera.AddComponent(new Camera { FieldOfView = 60f, FarClip = 2000f, Background = Color.FromBytes(228, 224, 216) });

        var mapNode = scene.CreateNode("Map");
        var map = mapNode.AddComponent(new MapView { InitialCenter = Lisbon.Rossio, InitialZoom = 16, ConfiguredTileSource = tiles });
        mapNode.AddComponent(new MapKeys { map = map });

        scene.CreateNode("Visitor").AddComponent(new VisitorMarker { Map = map });

        var canvas = Widgets.Canvas(scene, "Map Canvas");
        canvas.Node.AddChild("Attribution").AddComponent(new MapAttribution { Map = map });
        return map;
    }
}
