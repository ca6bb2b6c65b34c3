namespace MemoryWalk.Platform.Render;

/// <summary>Something the backend draws for its node: it has a material and takes room in the world.</summary>
public abstract class Renderer : Engine.Component
{
    private Material? _material;
    private Texture2D? _ownTexture;

    /// <summary>What the renderer is drawn with; with an <see cref="OwnTexture"/>, a copy of the material given, carrying that texture.</summary>
    public Material? Material
    {
        get => _material;
        set => _material = _ownTexture is { } texture && value is not null && !ReferenceEquals(value.Texture, texture) ? value.WithTexture(texture) : value;
    }

    /// <summary>
    /// A texture the renderer keeps whatever material it is given: a material set on it gives the
    /// look (name, colour, light) and the renderer still shows this texture. A map tile keeps its
    /// image so when one material is given to every renderer under the map.
    /// </summary>
    public Texture2D? OwnTexture
    {
        get => _ownTexture;
        init
        {
            _ownTexture = value;
            Material = _material;
        }
    }

    /// <summary>
    /// Drawn after the rest of the 3D scene and over it, whatever stands nearer the camera, in tree
    /// order: for a marker that nothing on the map may hide (the visitor's position).
    /// </summary>
    public bool DrawnOnTop { get; set; }

    /// <summary>The world box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }
}
