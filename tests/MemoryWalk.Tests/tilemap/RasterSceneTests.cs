using System.Numerics;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.Scenes;
using MemoryWalk.Scenes.Raster;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Tilemap;

/// <summary>The raster scene as --scene raster builds it, driven through its keys and the pointer.</summary>
public sealed class RasterSceneTests
{
    private readonly HeadlessHost _host = new();

    private MemoryWalk.Flow.Tour Tour => MemoryWalk.Flow.Tour.Of(_host.Scene);

    private Mapping Build(LocationOption location, bool grant) =>
        RasterScene.Build(_host.Scene, TestFolder.Path, new PendingTiles(), location, grant);

    [Fact]
    public void WithoutLocationTheGridStillShowsAroundTheTargetAndNoPromptOpens()
    {
        var mapping = Build(new LocationOption(LocationProviderKind.Off), grant: false);
        _host.Frames(3);

        Assert.Equal(["Location service not enabled."], _host.Capture.Warnings);
        var (x, y) = Mapping.LatLongToTile(38.71f, -9.14f, 15);
        Assert.Contains($"Generating tile at {x}, {y} -> pos (0.00, 0.00, 0.00)", _host.Capture.Infos);
        Assert.Single(mapping.Node.Children, c => c.Name == "Default Target");
        Assert.Null(_host.Scene.FindFirst<LocationPermission>()!.Prompt);
    }

    [Theory]
    [InlineData(TextLanguage.English, "Drag or arrows: move", "Allow")]
    [InlineData(TextLanguage.Portuguese, "Arrastar ou setas: mover", "Permitir")]
    public void TheKeysCaptionAndTheLocationPromptSpeakTheRunsLanguage(TextLanguage language, string keys, string allow)
    {
        _host.Scene.Services.Get(_ => new MemoryWalk.Language.TourLanguage(language));
        Build(new LocationOption(LocationProviderKind.Fixed, new LatLon(38.7128, -9.1389)), grant: false);
        _host.Frames(2);

        var caption = _host.Scene.Root.FindDescendant("Keys")!.GetComponentInChildren<MemoryWalk.Platform.UI.RichLabel>()!;
        Assert.StartsWith(keys, caption.Text);
        var prompt = _host.Scene.Root.FindChild("Location Permission Prompt")!;
        Assert.Equal("<b>" + allow + "</b>", prompt.FindDescendant("Allow")!.GetComponentInChildren<MemoryWalk.Platform.UI.RichLabel>()!.Text);
    }

    [Fact]
    public void TheWheelAndCtrlDragPinchThisMap()
    {
        Build(new LocationOption(LocationProviderKind.Off), grant: false);

        Assert.True(_host.Scene.Input.PinchFromMouse);
    }

    [Fact]
    public void AllowingTheLocationRecalculatesWithThePosition()
    {
        var mapping = Build(new LocationOption(LocationProviderKind.Fixed, new LatLon(38.7128, -9.1389)), grant: false);
        _host.Frames(2);
        var prompt = _host.Scene.FindFirst<LocationPermission>()!.Prompt;
        Assert.NotNull(prompt);

        prompt.Allow();
        _host.Frames(3);

        Assert.Contains(mapping.Node.Children, c => c.Name == "Pin_38.7128_-9.1389");
        Assert.Equal(2, mapping.Node.Children.Count(c => c.Name == "Default Target"));
    }

    [Fact]
    public void NAndPStepTheTargetThroughTheSitesAndTheCameraFollows()
    {
        var mapping = Build(new LocationOption(LocationProviderKind.Off), grant: false);
        _host.Frames(2);
        var controls = _host.Scene.FindFirst<RasterControls>()!;

        Press(Key.N);
        Press(Key.N);
        Press(Key.P);

        var first = Tour.Sites[0];
        Assert.Equal(0, controls.Site);
        Assert.Equal(first.name, Tour.Target.name);
        Assert.Same(mapping.pinTarget, mapping.Node.Children.Last(c => c.Name == first.name));
        var camera = _host.Scene.MainCamera!.Transform.Position;
        Assert.Equal(mapping.MapPointOf(first.latitude, first.longitude), new Vector2(camera.X, camera.Y));

        Press(Key.P);
        Assert.Equal(Tour.Sites[^1].name, Tour.Target.name);
    }

    [Fact]
    public void RRecalculatesAndADragMovesTheCamera()
    {
        var mapping = Build(new LocationOption(LocationProviderKind.Off), grant: false);
        _host.Frames(2);

        Press(Key.R);
        Assert.Equal(2, mapping.Node.Children.Count(c => c.Name == "Default Target"));

        _host.PressAt(new Vector2(270f, 480f));
        _host.Frame();
        _host.MoveTo(new Vector2(370f, 430f));
        _host.Frame();
        _host.Release();
        _host.Frame();

        // 960 pixels show 2 × 4.8 world units: 100 pixels are one unit.
        var camera = _host.Scene.MainCamera!.Transform.Position;
        Assert.Equal(-1f, camera.X, 0.0001f);
        Assert.Equal(-0.5f, camera.Y, 0.0001f);
    }

    [Fact]
    public void TheTargetPinsDrawnTipStandsOnItsSite()
    {
        var mapping = Build(new LocationOption(LocationProviderKind.Off), grant: false);
        _host.Frames(2);
        Press(Key.N);

        var site = Tour.Sites[0];
        var renderer = mapping.pinTarget!.GetComponent<SpriteRenderer>()!;
        var texture = renderer.Sprite!.Texture;
        // The lowest row the picture covers, and the middle of what it covers there: the point.
        var row = Enumerable.Range(0, texture.Height).Last(y => Enumerable.Range(0, texture.Width).Any(x => texture.GetPixel(x, y).A > 0.5f));
        var covered = Enumerable.Range(0, texture.Width).Where(x => texture.GetPixel(x, row).A > 0.5f).ToList();
        var bounds = renderer.Bounds;
        var tip = new Vector2(
            bounds.Min.X + ((float)covered.Average() + 0.5f) / texture.Width * bounds.Size.X,
            bounds.Min.Y + (texture.Height - 1f - row) / texture.Height * bounds.Size.Y);

        // Two screen pixels of the 540 × 960 window at the scene's orthographic size.
        var pixel = 2f * RasterScene.StartOrthoSize / 960f;
        Assert.True(Vector2.Distance(mapping.MapPointOf(site.latitude, site.longitude), tip) <= 2f * pixel, $"tip at {tip}");
    }

    private void Press(Key key)
    {
        _host.KeyDown(key);
        _host.Frame();
        _host.KeyUp(key);
        _host.Frame();
    }
}
