namespace MemoryWalk.Platform.Render;

/// <summary>The soft disc every halo is drawn with: white, its alpha falling smoothly (a smoothstep) to nothing at the rim.</summary>
internal static class HaloGlow
{
    public static Texture2D Texture { get; } = DiscTexture.Make("HaloGlow", fade => fade * fade * (3f - 2f * fade));
}
