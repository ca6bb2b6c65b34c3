using MemoryWalk.Guidance;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// Screen 4: the slippy map under the tilted camera with the target's pin, the other sites' pins
/// and their names, the visitor's marker and the map's credit. The map's components sit on the
/// screen's root, where the list and the state manager look for the zoom component.
/// </summary>
internal sealed record MapScreen(MapView Map, MapZoom Zoom, AllLocationsPins Pins, PinLabels Labels, TargetMarker Marker, TargetDistance Distance, SpokenGuidance Guidance)
{
    /// <summary>Canvas units kept free under the credit: the key hint's height and its margins.</summary>
    public const float CreditBottom = 112;

    public static MapScreen Create(SceneNode root, Camera camera, TileSource? tiles)
    {
        var mapNode = root.AddChild("Map");
        var map = mapNode.AddComponent(new MapView { InitialCenter = Lisbon.Rossio, InitialZoom = 16, ConfiguredTileSource = tiles });
        mapNode.AddComponent(new MapLoadingDebugger { map = map });

        var targetPin = MapPins.Target(root, MapPinLocation.PinLift, map);
        var zoom = root.AddComponent(new MapZoom { map = map });
        var arrival = root.AddComponent(new MapPinLocation { map = map, targetPin = targetPin.Transform });
        var pins = root.AddComponent(new AllLocationsPins
        {
            map = map,
            visited_PinPrefab = MapPins.Template("VisitedPin", MapPins.VisitedSprite),
            notVisited_PinPrefab = MapPins.Template("SitePin", MapPins.SiteSprite),
            pinHeight = MapPins.SiteLift,
        });
        root.AddComponent(new MapDragController { map = map, referenceCamera = camera });
        root.AddComponent<PinClickManager>();
        root.AddComponent<WalkerHeadsForTarget>();
        root.AddComponent(new WheelZoom { zoom = zoom });

        // Under the tour's own canvas, so the buttons and the top menu stay on top of the names.
        var overlay = root.AddChild("Map Canvas");
        overlay.Rect().Stretch();
        var labels = overlay.AddComponent(new PinLabels
        {
            pins = pins,
            targetPin = targetPin.Transform,
            camera = camera,
            bottomClear = CreditBottom,
            arrival = arrival,
        });
        var announcer = root.Scene?.FindFirst<SpeechAnnouncer>();
        var guidance = root.AddComponent(new SpokenGuidance { arrival = arrival, announcer = announcer });
        var distance = TargetDistance.Create(overlay, TopMenu.Height, guide: announcer is not null);
        if (distance.guide is { } guide) guide.Click += guidance.SayNow;
        var marker = overlay.AddComponent(new TargetMarker
        {
            map = map,
            targetPin = targetPin.Transform,
            camera = camera,
            topClear = TopMenu.Height,
            bottomClear = CreditBottom,
            arrival = arrival,
        });
        marker.keepClear.Add(distance.pill.Node.Rect());
        labels.marker = marker;
        // Under the screen's buttons, and in their keyboard ring: the target's name and marker take Tab too.
        overlay.AddComponent(new Canvas { SortOrder = -1, JoinsRingAbove = true });
        // The credit keeps to the bottom right, just above the walker's key hint, which takes the bottom left.
        var credit = overlay.AddChild("Credit");
        credit.Rect().Stretch(0, 0, 0, CreditBottom);
        var attribution = credit.AddChild("Attribution");
        attribution.AddComponent(new MapAttribution { Map = map });
        labels.keepClear.AddRange([attribution.Rect(), distance.pill.Node.Rect()]);
        marker.keepClear.Add(attribution.Rect());
        // The walker's keys act on the map: their hint takes the bottom left, under the credit's band.
        root.AddChild("Walker Hint").AddComponent<SimulatedWalkerHint>();
        return new MapScreen(map, zoom, pins, labels, marker, distance, guidance);
    }

    /// <summary>
    /// The visitor's marker with its blinking glow. It lives outside the map screen, so leaving the
    /// screen never stops the glow's routine; elsewhere the screens' panels cover it.
    /// </summary>
    public static void AddVisitor(Scene scene, MapScreen screen)
    {
        var visitor = scene.CreateNode("Visitor");
        screen.Labels.visitor = visitor.AddComponent(new VisitorMarker { Map = screen.Map, DotSize = 3f });
        var glow = visitor.AddChild("Glow");
        var halo = glow.AddComponent(new Halo { Color = VisitorMarker.DotColor.WithAlpha(0.5f), Size = 5f });
        glow.AddComponent<Visual.BlinkLight>();
        glow.AddComponent(new GlowFollowsDot { dot = visitor.FindChild("Dot")!, halo = halo });
    }
}
