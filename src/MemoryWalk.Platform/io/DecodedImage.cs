using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.IO;

/// <summary>A decoded image: RGBA bytes with straight alpha, rows top to bottom, as textures hold them.</summary>
public sealed class DecodedImage(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    /// <summary>The image's smaller levels, once <see cref="BuildMipChain"/> has made them.</summary>
    public byte[]? MipChain { get; private set; }

    /// <summary>Makes the smaller levels; done on a worker so the upload only copies them.</summary>
    public DecodedImage BuildMipChain()
    {
        MipChain ??= Render.MipChain.Build(Width, Height, Rgba);
        return this;
    }

    /// <summary>Gives the texture this image's size and pixels; the texture then shares the bytes.</summary>
    public void ApplyTo(Texture2D texture) => texture.Replace(Width, Height, Rgba, MipChain);
}
