using System.Runtime.InteropServices;
using Raylib_cs;
using Texture2D = MemoryWalk.Platform.Render.Texture2D;

namespace MemoryWalk.Platform.Desktop;

/// <summary>Reads the frame being drawn back from the GPU, and saves frames as PNG.</summary>
internal static unsafe class FrameCapture
{
    /// <summary>The back buffer as drawn so far; call before the frame ends, since ending it swaps buffers.</summary>
    public static Texture2D ReadBackBuffer()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var frame = new Texture2D(image.Width, image.Height) { Name = "Frame" };
            Marshal.Copy((nint)image.Data, frame.Pixels, 0, frame.Pixels.Length);
            return frame;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Written through .NET rather than Raylib's exporter, which does not see a write that fails
    /// when the file is closed (a full disk) and reports it saved.
    /// </summary>
    public static void SavePng(Texture2D frame, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, IO.ImageCodec.EncodePng(frame));
    }
}
