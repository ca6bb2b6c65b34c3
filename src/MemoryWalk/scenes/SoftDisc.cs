using MemoryWalk.Platform.Render;

namespace MemoryWalk.Scenes;

/// <summary>A white disc whose alpha fades from the centre to nothing at the rim: a soft shadow once tinted dark.</summary>
public static class SoftDisc
{
    public static Texture2D Make() => DiscTexture.Make("SoftDisc", fade => fade * fade);
}
