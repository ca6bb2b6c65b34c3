using System.Diagnostics;
using Raylib_cs;
using MemoryWalk.Platform.Render;
using Texture2D = MemoryWalk.Platform.Render.Texture2D;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// GPU copies of CPU textures: uploaded when first drawn, again when their version changes, freed
/// when released. Uploads are rationed per frame, by bytes and by time, so a burst of new textures
/// (a tile grid arriving) spreads over several frames; a texture waiting its turn draws with its
/// previous copy, if any.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>About sixteen 256-pixel tiles; at least one upload always goes through each frame.</summary>
    public const int UploadBytesPerFrame = 4 << 20;

    /// <summary>Upload time a frame may take before the rest wait for the next one (a frame at 60 Hz is 16.7 ms).</summary>
    public const double UploadMillisecondsPerFrame = 4;

    private const int KeptUploadBytes = 1 << 20;

    private static readonly long UploadTicksPerFrame = (long)(UploadMillisecondsPerFrame * Stopwatch.Frequency / 1000);

    private readonly Dictionary<Texture2D, Uploaded> _uploaded = [];
    private readonly List<Texture2D> _released = [];
    private byte[] _levels = [];
    private int _bytesLeft;
    private long _ticksSpent;
    private bool _uploadedThisFrame;

    public int Count => _uploaded.Count;

    /// <summary>Whether the frame drawn last put off an upload, so the next one has it still to show.</summary>
    public bool Waiting { get; private set; }

    public void BeginFrame()
    {
        _bytesLeft = UploadBytesPerFrame;
        _ticksSpent = 0;
        _uploadedThisFrame = false;
        Waiting = false;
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
        if (_uploadedThisFrame && (bytes > _bytesLeft || _ticksSpent >= UploadTicksPerFrame))
        {
            Waiting = true;
            return uploaded?.Gpu;
        }
        _bytesLeft -= bytes;
        _uploadedThisFrame = true;

        var start = Stopwatch.GetTimestamp();
        if (uploaded is null) _uploaded[texture] = uploaded = new Uploaded(Load(texture), texture.Version);
        else Reload(uploaded, texture);
        _ticksSpent += Stopwatch.GetTimestamp() - start;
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

    private Raylib_cs.Texture2D Load(Texture2D texture)
    {
        Raylib_cs.Texture2D gpu;
        var (data, levels) = WithMipChain(texture);
        fixed (byte* pixels = data)
        {
            gpu = Raylib.LoadTextureFromImage(new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
        // A one-pixel texture has no smaller levels; trilinear filtering would only warn about it.
        Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>
    /// The pixels and their smaller levels in one run of bytes, as the upload reads them. Mipmaps keep
    /// pins and tiles smooth when drawn smaller than their pixels; a texture that brings none gets
    /// them made here, on the CPU (see <see cref="MipChain"/>).
    /// </summary>
    private (byte[] Data, int Levels) WithMipChain(Texture2D texture)
    {
        if (texture.Width == 1 && texture.Height == 1) return (texture.Pixels, 1);
        var chain = texture.MipChain ?? MipChain.Build(texture.Width, texture.Height, texture.Pixels);
        var length = texture.Pixels.Length + chain.Length;
        // Kept for the next upload up to the size of a few tiles; a rare big picture gets its own.
        var data = length <= KeptUploadBytes ? _levels.Length >= length ? _levels : _levels = new byte[length] : new byte[length];
        texture.Pixels.CopyTo(data, 0);
        chain.CopyTo(data, texture.Pixels.Length);
        return (data, MipChain.Levels(texture.Width, texture.Height));
    }

    private void Reload(Uploaded uploaded, Texture2D texture)
    {
        Raylib.UnloadTexture(uploaded.Gpu);
        uploaded.Gpu = Load(texture);
        uploaded.Version = texture.Version;
    }

    private sealed class Uploaded(Raylib_cs.Texture2D gpu, int version)
    {
        public Raylib_cs.Texture2D Gpu { get; set; } = gpu;

        public int Version { get; set; } = version;
    }
}
