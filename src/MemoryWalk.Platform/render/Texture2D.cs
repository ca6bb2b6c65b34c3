namespace MemoryWalk.Platform.Render;

/// <summary>
/// An image in CPU memory, RGBA with 8 bits a channel, rows top to bottom. The desktop backend
/// uploads it on first draw and again whenever <see cref="Version"/> changes, so headless code can
/// make and change textures freely.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA bytes, <see cref="Width"/> × <see cref="Height"/> × 4.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Bumped by every change; the backend re-uploads when it differs from what it has.</summary>
    public int Version { get; private set; }

    /// <summary>Set once the texture is no longer needed; the backend frees its GPU copy.</summary>
    public bool IsReleased { get; private set; }

    public string Name { get; set; } = "";

    /// <summary>
    /// The smaller levels of <see cref="Pixels"/> (<see cref="Render.MipChain"/>), when they were made
    /// beforehand; without them the backend generates its own. Dropped by any other change.
    /// </summary>
    public byte[]? MipChain { get; private set; }

    /// <summary>Replaces size and pixels at once (a decoded image, say), with their smaller levels if made.</summary>
    public void Replace(int width, int height, byte[] rgba, byte[]? mipChain = null)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        if (mipChain is not null && mipChain.Length != Render.MipChain.Bytes(width, height)) throw new ArgumentException("The smaller levels do not match the size.", nameof(mipChain));
        Width = width;
        Height = height;
        Pixels = rgba;
        MipChain = mipChain;
        Version++;
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        Pixels[i + 3] = ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks edits made through <see cref="Pixels"/> or <see cref="SetPixel"/> for upload.</summary>
    public void Apply()
    {
        MipChain = null;
        Version++;
    }

    public void Release() => IsReleased = true;

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0, 255);
}
