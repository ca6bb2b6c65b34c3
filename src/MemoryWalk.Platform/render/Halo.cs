namespace MemoryWalk.Platform.Render;

/// <summary>A soft glowing disc around the node, always facing the camera.</summary>
public sealed class Halo : Engine.Component
{
    public Color Color { get; set; } = new(1f, 0.85f, 0.55f, 0.8f);

    /// <summary>The glow's radius in world units; the node's scale does not change it.</summary>
    public float Size { get; set; } = 0.5f;
}
