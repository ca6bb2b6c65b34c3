namespace MemoryWalk.Platform.Render;

/// <summary>A directional light shining along its node's forward axis; the first enabled one lights the scene.</summary>
public sealed class Light : Engine.Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The light every lit surface gets regardless of its facing, so shadowed sides are not black.</summary>
    public Color Ambient { get; set; } = Lighting.Default.Ambient;
}
