using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Physics;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using MemoryWalk.Visual;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// The map screen's pins: upright pictures that turn with the camera, their tips on the sites.
/// The target is large and in the accent colour; the other sites are dark, and visited ones
/// small and pale, so the three read apart at a glance.
/// </summary>
internal static class MapPins
{
    /// <summary>Lift of the site pins: just off the map, so their tips never fight the tiles for depth.</summary>
    public const float SiteLift = 0.05f;

    public static readonly Color SiteColor = Theme.Ink;
    public static readonly Color VisitedColor = Color.FromBytes(0xA9, 0xA4, 0x9C);

    public static Sprite SiteSprite { get; } = Picture(SiteColor, pixelsPerUnit: 40f);

    public static Sprite VisitedSprite { get; } = Picture(VisitedColor, pixelsPerUnit: 54f);

    /// <summary>A site pin template: the node the pins component places, with the picture on a child that faces the camera.</summary>
    public static SceneNode Template(string name, Sprite sprite)
    {
        var pin = new SceneNode(name);
        Icon(pin, sprite);
        return pin;
    }

    /// <summary>
    /// The target pin. Its component holds it <paramref name="lift"/> above the map, so its
    /// picture and shadow hang that far below it, on the map; the collider covers the picture.
    /// </summary>
    public static SceneNode Target(SceneNode parent, float lift, MapView map)
    {
        var pin = parent.AddChild("TargetPin");
        // On the map, under the pin, and growing with the map like the site pins.
        var ground = pin.AddChild("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, -lift, 0f);
        ground.AddComponent(new ScaleWithMap { map = map });

        var sprite = Picture(Theme.Accent, pixelsPerUnit: 26f);
        var icon = Icon(ground, sprite);
        icon.Transform.LocalPosition = new Vector3(0f, SiteLift, 0f);
        var size = sprite.Size;
        icon.AddComponent(new BoxCollider { Center = new Vector3(0f, size.Y / 2, 0f), Size = new Vector3(size.X, size.Y, 0.5f) });

        var shadow = ground.AddChild("Shadow");
        shadow.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        shadow.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        shadow.Transform.LocalScale = new Vector3(size.X * 0.9f, size.X * 0.45f, 1f);
        shadow.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Quad,
            Material = new Material("Target shadow") { Color = Color.Black.WithAlpha(0.3f), Texture = SoftDisc.Make(), Unlit = true },
        });
        return pin;
    }

    private static SceneNode Icon(SceneNode pin, Sprite sprite)
    {
        var icon = pin.AddChild("Icon");
        icon.AddComponent(new SpriteRenderer { Sprite = sprite });
        icon.AddComponent<Billboard>();
        return icon;
    }

    // Pivot at the tip, so the tip stands on the site whatever the zoom.
    private static Sprite Picture(Color color, float pixelsPerUnit) =>
        new(PinTexture.Make(color), pivot: new Vector2(0.5f, 0f), pixelsPerUnit: pixelsPerUnit);
}
