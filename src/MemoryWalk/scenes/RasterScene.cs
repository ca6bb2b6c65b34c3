using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using MemoryWalk.Scenes.Raster;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Scenes;

/// <summary>
/// The raster tile map on its own: Lisbon from 256-pixel XYZ tiles under an orthographic camera,
/// the target site's pin and the visitor's. The wheel or Ctrl + drag pinch the camera's size,
/// dragging or the arrows move it, R recalculates, N and P step the target through the sites.
/// </summary>
public static class RasterScene
{
    /// <summary>Pixel-true at the default window's height: one tile pixel a screen pixel.</summary>
    public const float StartOrthoSize = 4.8f;

    public static readonly Color VisitorColor = Color.FromBytes(0x2F, 0x6F, 0xB3);

    public static Mapping Build(Scene scene, string dataFolder, RasterTiles tiles, LocationOption location, bool grantLocation)
    {
        // This map zooms by a two-finger pinch: on a desktop the wheel and Ctrl + drag make one.
        scene.Input.PinchFromMouse = true;
        // Before the map's nodes, so a fix is there in the frame it arrives.
        var service = DeviceServices.AddTo(scene, location, grantLocation);
        PlatformWords.Follow(scene, hint: null);
        scene.CreateNode("Locations").AddComponent<Locations>();

        var cameraNode = scene.CreateNode("Main Camera");
        cameraNode.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraNode.AddComponent(new Camera { Orthographic = true, OrthographicSize = StartOrthoSize });

        var mapNode = scene.CreateNode("Mapping");
        var mapping = mapNode.AddComponent(new Mapping
        {
            tilePrefab = Template("Tile", null),
            // The step s = tileSize × 0.01 is then a tile image's drawn width: the tiles abut.
            tileSize = 256f,
            userPinPrefab = Template("UserPin", Pin(VisitorColor)),
            targetPinPrefab = Template("TargetPin", Pin(Theme.Accent)),
            tiles = tiles,
            dataFolder = dataFolder,
            locationService = service,
        });
        // After the map's node: its first frame builds the grid around the target before the first Recalculate.
        scene.CreateNode("Raster Controls").AddComponent(new RasterControls { mapping = mapping, camera = camera, permission = service.permission });

        var canvas = Widgets.Canvas(scene, "Raster Canvas");
        canvas.Node.AddChild("Caption").AddComponent(new RasterCaption { mapping = mapping });
        return mapping;
    }

    private static SceneNode Template(string name, Sprite? sprite)
    {
        var template = new SceneNode(name);
        template.AddComponent(new SpriteRenderer { Sprite = sprite });
        return template;
    }

    /// <summary>
    /// The map moves each pin one and a half pin widths west of its site and half a pin height up;
    /// the pivot lies that far east and down from the tip, so the tip ends on the site.
    /// </summary>
    private static Sprite Pin(Color color) => new(PinTexture.Make(color), pivot: PinTexture.TipPivot + new Vector2(-1.5f, 0.5f), pixelsPerUnit: 200f);
}
