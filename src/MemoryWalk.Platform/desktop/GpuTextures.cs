using Raylib_cs;
using Texture2D = MemoryWalk.Platform.Render.Texture2D;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// GPU copies of CPU textures: uploaded when first drawn, again when their version changes, freed
/// when released. Uploads are rationed per frame so a burst of new textures (a tile grid arriving)
/// spreads over several frames; a texture waiting its turn draws with its previous copy, if any.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>About sixteen 256-pixel tiles; at least one upload always goes through each frame.</summary>
    public const int UploadBytesPerFrame = 4 << 20;

    private readonly Dictionary<Texture2D, Uploaded> _uploaded = [];
    private readonly List<Texture2D> _released = [];
    private int _bytesLeft;
    private bool _uploadedThisFrame;

    public int Count => _uploaded.Count;

    public void BeginFrame()
    {
        _bytesLeft = UploadBytesPerFrame;
        _uploadedThisFrame = false;
        foreach (var texture in _uploaded.Keys)
        {
            if (texture.IsReleased) _released.Add(texture);
        }
        foreach (var texture in _released) Free(texture);
        _released.Clear();
    }

    /// <summary>The texture's GPU copy, or null while it has none yet (or it was released).</summary>
    public Raylib_cs.Texture2D? Get(Texture2D texture)
    {
        if (texture.IsReleased) return null;
        _uploaded.TryGetValue(texture, out var uploaded);
        if (uploaded is not null && uploaded.Version == texture.Version) return uploaded.Gpu;

        var bytes = texture.Pixels.Length;
        if (_uploadedThisFrame && bytes > _bytesLeft) return uploaded?.Gpu;
        _bytesLeft -= bytes;
        _uploadedThisFrame = true;

        if (uploaded is null) _uploaded[texture] = uploaded = new Uploaded(Load(texture), texture.Version);
        else Reload(uploaded, texture);
        return uploaded.Gpu;
    }

    public void Dispose()
    {
        foreach (var uploaded in _uploaded.Values) Raylib.UnloadTexture(uploaded.Gpu);
        _uploaded.Clear();
    }

    private void Free(Texture2D texture)
    {
        if (_uploaded.Remove(texture, out var uploaded)) Raylib.UnloadTexture(uploaded.Gpu);
    }

    private static Raylib_cs.Texture2D Load(Texture2D texture)
    {
        Raylib_cs.Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            gpu = Raylib.LoadTextureFromImage(new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
        // Mipmaps keep pins and tiles smooth when drawn smaller than their pixels.
        Raylib.GenTextureMipmaps(&gpu);
        // A one-pixel texture has no smaller levels; trilinear filtering would only warn about it.
        Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    private static void Reload(Uploaded uploaded, Texture2D texture)
    {
        if (uploaded.Gpu.Width == texture.Width && uploaded.Gpu.Height == texture.Height)
        {
            var gpu = uploaded.Gpu;
            fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(gpu, pixels);
            Raylib.GenTextureMipmaps(&gpu);
            uploaded.Gpu = gpu;
        }
        else
        {
            Raylib.UnloadTexture(uploaded.Gpu);
            uploaded.Gpu = Load(texture);
        }
        uploaded.Version = texture.Version;
    }

    private sealed class Uploaded(Raylib_cs.Texture2D gpu, int version)
    {
        public Raylib_cs.Texture2D Gpu { get; set; } = gpu;

        public int Version { get; set; } = version;
    }
}
