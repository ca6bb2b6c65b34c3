using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// Keeps a dot on the map at the default location source's position, with a translucent disc as
/// wide as the fix's accuracy, drawn over the pins: a visitor standing at a site stays in sight.
/// Hidden while the service is off or before the first fix. It starts the scene's location service
/// as it sets itself up, so the visitor is found even before a map screen opens.
/// </summary>
public sealed class VisitorMarker : Component
{
    public static readonly Color DotColor = Color.FromBytes(38, 110, 190);

    /// <summary>The map the marker sits on; the scene's shared map when left empty.</summary>
    public MapView? Map { get; set; }

    /// <summary>Diameter of the dot in world units.</summary>
    public float DotSize { get; set; } = 2f;

    /// <summary>Height above the map plane, so the dot never fights the tiles for depth.</summary>
    public float Height { get; set; } = 0.05f;

    /// <summary>The dot's width with its white rim, in world units.</summary>
    public float RimmedSize => DotSize * RimFactor;

    /// <summary>The dot is on show (the service on, a fix in).</summary>
    public bool IsShown => _dot.ActiveSelf;

    private const float RimFactor = 1.35f;

    private SceneNode _accuracy = null!;
    private SceneNode _ring = null!;
    private SceneNode _dot = null!;
    private bool _setUp;

    protected internal override void OnCreated()
    {
        _accuracy = Visual("Accuracy", DotColor.WithAlpha(0.18f));
        // A white rim keeps the dot legible on water as on land.
        _ring = Visual("Ring", Color.White);
        _dot = Visual("Dot", DotColor);
    }

    protected internal override void OnAfterUpdates()
    {
        // Set up once its first frame's updates are over, the location service's among them:
        // started any sooner, a simulated walker would give its first fix a frame earlier.
        if (!_setUp)
        {
            _setUp = true;
            MapServices.Of(Scene).StartLocation();
        }
        Map ??= MapServices.Of(Scene).SharedMap;
        var source = MapServices.Of(Scene).DefaultLocationSource;
        var visible = Map is not null && source.IsServiceEnabled && source.HasFix;
        foreach (var part in new[] { _accuracy, _ring, _dot }) part.SetActive(visible);
        if (!visible) return;

        var position = source.CurrentPosition;
        var mapNode = Map!.Transform;
        Transform.Position = Map.GeoToWorld(position, false) + Vector3.Normalize(mapNode.Up) * Height;
        Transform.Rotation = mapNode.Rotation;
        var metres = (float)(Map.WorldUnitsPerMetre(position.Latitude) * mapNode.LossyScale.X);
        var across = MathF.Max(DotSize, 2f * (float)source.HorizontalAccuracy * metres);
        _dot.Transform.LocalScale = new Vector3(DotSize, 0.02f, DotSize);
        _ring.Transform.LocalScale = new Vector3(RimmedSize, 0.015f, RimmedSize);
        _accuracy.Transform.LocalScale = new Vector3(across, 0.01f, across);
    }

    private SceneNode Visual(string name, Color color)
    {
        var node = Node.AddChild(name);
        node.AddComponent(new MeshRenderer { Mesh = Mesh.Cylinder, Material = new Material($"Visitor {name}") { Color = color, Unlit = true }, DrawnOnTop = true });
        return node;
    }
}
