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
        _view = new ViewVolume(camera);
        Walk(root);
        Transparent.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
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
