using System.Runtime.InteropServices;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Whether a window can open at all. On Linux the window library crashes the process when it
/// finds no display, instead of failing, so the display is tried here first.
/// </summary>
internal static partial class DisplayProbe
{
    public static bool IsAvailable() =>
        !OperatingSystem.IsLinux()
        || CanOpen(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"));

    /// <summary>An X server that answers at <paramref name="x11"/>, or a Wayland compositor's socket.</summary>
    public static bool CanOpen(string? x11, string? wayland, string? runtimeDir)
    {
        if (!string.IsNullOrEmpty(x11) && X11Answers(x11)) return true;
        if (string.IsNullOrEmpty(wayland)) return false;
        var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtimeDir ?? "", wayland);
        return File.Exists(socket);
    }

    private static bool X11Answers(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            _ = XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library: the window library could not use X either.
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
