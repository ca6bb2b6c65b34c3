namespace MemoryWalk.Platform.Render;

/// <summary>Something the backend draws for its node: it has a material and takes room in the world.</summary>
public abstract class Renderer : Engine.Component
{
    public Material? Material { get; set; }

    /// <summary>
    /// Drawn after the rest of the 3D scene and over it, whatever stands nearer the camera, in tree
    /// order: for a marker that nothing on the map may hide (the visitor's position).
    /// </summary>
    public bool DrawnOnTop { get; set; }

    /// <summary>The world box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }
}
