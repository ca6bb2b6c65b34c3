namespace MemoryWalk.Platform.Render;

/// <summary>Something the backend draws for its node: it has a material and takes room in the world.</summary>
public abstract class Renderer : Engine.Component
{
    public Material? Material { get; set; }

    /// <summary>The world box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }
}
