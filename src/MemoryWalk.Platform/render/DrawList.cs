using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Render;

/// <summary>
/// What one frame draws, gathered in one walk over the active tree: opaque meshes in tree order,
/// then everything blended (sprites, halos, see-through meshes) farthest from the camera first,
/// then what is drawn on top, in tree order. What the camera cannot see is left out. The lists are kept between frames so a frame
/// allocates nothing.
/// </summary>
internal sealed class DrawList
{
    private ViewVolume _view;
    private Camera? _camera;

    public List<MeshRenderer> Opaque { get; } = [];

    public List<Blended> Transparent { get; } = [];

    public List<Renderer> OnTop { get; } = [];

    /// <summary>The first enabled light found, if any.</summary>
    public Light? Light { get; private set; }

    public void Collect(SceneNode root, Camera camera)
    {
        Opaque.Clear();
        Transparent.Clear();
        OnTop.Clear();
        Light = null;
        _camera = camera;
        _view = new ViewVolume(camera);
        Walk(root);
        Transparent.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
    }

    /// <summary>
    /// Adds what the collected frame shows to <paramref name="digest"/>: the camera and window, the
    /// light, and every item with the values it is drawn with.
    /// </summary>
    public void AddTo(ref FrameDigest digest)
    {
        var camera = _camera!;
        digest.Add(camera.Transform.LocalToWorld);
        digest.Add(camera.Background);
        digest.Add(camera.Orthographic);
        digest.Add(camera.Orthographic ? camera.OrthographicSize : camera.FieldOfView);
        digest.Add(camera.NearClip);
        digest.Add(camera.FarClip);
        digest.Add(camera.PixelWidth);
        digest.Add(camera.PixelHeight);
        var lighting = Lighting.Of(Light);
        digest.Add(lighting.Direction);
        digest.Add(lighting.Color);
        digest.Add(lighting.Intensity);
        digest.Add(lighting.Ambient);
        foreach (var mesh in Opaque) AddMesh(ref digest, mesh);
        foreach (var blended in Transparent)
        {
            switch (blended.Item)
            {
                case SpriteRenderer sprite:
                    digest.Add(sprite.Sprite);
                    digest.Add(sprite.Sprite!.Texture);
                    digest.Add(sprite.Tint);
                    digest.Add(sprite.Transform.LocalToWorld);
                    break;
                case Halo halo:
                    digest.Add(halo.Transform.Position);
                    digest.Add(halo.Size);
                    digest.Add(halo.Color);
                    break;
                case MeshRenderer mesh:
                    AddMesh(ref digest, mesh);
                    break;
            }
        }
    }

    private static void AddMesh(ref FrameDigest digest, MeshRenderer mesh)
    {
        digest.Add((int)mesh.Mesh);
        digest.Add(mesh.Transform.LocalToWorld);
        var material = mesh.Material;
        digest.Add(material?.Unlit ?? false);
        digest.Add(material?.Color ?? Color.White);
        digest.Add(material?.Texture);
    }

    private void Walk(SceneNode node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled || component.IsDestroyed) continue;
            switch (component)
            {
                case Renderer { DrawnOnTop: true } renderer:
                    if (_view.Sees(renderer.Bounds)) OnTop.Add(renderer);
                    break;
                case MeshRenderer { Material.IsTransparent: true } or SpriteRenderer { Sprite: not null }:
                    if (_view.Sees(((Renderer)component).Bounds)) AddBlended(component);
                    break;
                case Halo halo:
                    if (_view.Sees(halo.Transform.Position, halo.Size)) AddBlended(halo);
                    break;
                case MeshRenderer mesh:
                    if (_view.Sees(mesh.Bounds)) Opaque.Add(mesh);
                    break;
                case Light light when Light is null:
                    Light = light;
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf) Walk(children[i]);
        }
    }

    private void AddBlended(Component component)
    {
        var depth = Vector3.Dot(component.Transform.Position - _view.Eye, _view.Forward);
        Transparent.Add(new Blended(component, depth, Transparent.Count));
    }

    /// <summary>A blended item, its distance along the view and its place in the tree (ties keep tree order).</summary>
    public readonly record struct Blended(Component Item, float Depth, int Order);
}
