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
    /// when the file is closed (a full disk) and reports it saved; and written whole or not at all,
    /// so a failure leaves the file that was there. A link is followed to its file; a device (a
    /// pipe, say) is written as it is, since nothing can be renamed over it.
    /// </summary>
    public static void SavePng(Texture2D frame, string path)
    {
        var png = IO.ImageCodec.EncodePng(frame);
        switch (IO.FileKinds.Of(path))
        {
            case IO.FileKind.Special:
                File.WriteAllBytes(path, png);
                return;
            case IO.FileKind.Link:
                path = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
                break;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        IO.AtomicFile.Write(path, png);
    }
}
