using System.Runtime.InteropServices;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// What the display offers before a window opens. On Linux the window library crashes the process
/// when it finds no display, instead of failing, so the display is tried here first; and whether
/// its GL is likely to run on a GPU decides multisampling, which doubles every frame's cost on a
/// software renderer.
/// </summary>
internal static partial class DisplayProbe
{
    private static readonly string[] SoftwareDrivers = ["llvmpipe", "softpipe", "swrast", "swr"];

    // A server without these renders GL in software (Xvfb, a forwarded or remote X).
    private static readonly string[] DirectRendering = ["DRI3", "DRI2", "NV-GLX"];

    public static (bool Available, bool HardwareGl) Inspect()
    {
        if (!OperatingSystem.IsLinux()) return (true, true);
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        var x11 = Probe(env("DISPLAY"));
        var available = x11.Answers || WaylandSocketExists(env("WAYLAND_DISPLAY"), env("XDG_RUNTIME_DIR"));
        return (available, available && HardwareGl(env, x11.Answers ? x11.Direct : true));
    }

    /// <summary>Whether an X server answers at <paramref name="display"/>, and renders directly if so.</summary>
    public static (bool Answers, bool Direct) Probe(string? display)
    {
        if (string.IsNullOrEmpty(display)) return (false, false);
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return (false, false);
            var direct = DirectRendering.Any(name => XQueryExtension(connection, name, out _, out _, out _) != 0);
            _ = XCloseDisplay(connection);
            return (true, direct);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library: the window library could not use X either.
            return (false, false);
        }
    }

    /// <summary>GL on a GPU unless the environment forces a software driver or the display cannot render directly.</summary>
    public static bool HardwareGl(Func<string, string?> env, bool directRendering)
    {
        if (env("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced is not ("0" or "false")) return false;
        if (env("GALLIUM_DRIVER") is { } driver && SoftwareDrivers.Contains(driver, StringComparer.OrdinalIgnoreCase)) return false;
        return directRendering;
    }

    private static bool WaylandSocketExists(string? wayland, string? runtimeDir) =>
        !string.IsNullOrEmpty(wayland) && File.Exists(Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtimeDir ?? "", wayland));

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
