namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// What the display offers before a window opens. On Linux the window library crashes the process
/// when it finds no display, instead of failing, so the display is tried here first; and whether
/// its GL is likely to run on a GPU decides multisampling, which doubles every frame's cost on a
/// software renderer.
/// </summary>
internal static class DisplayProbe
{
    private static readonly string[] SoftwareDrivers = ["llvmpipe", "softpipe", "swrast", "swr"];

    /// <summary>
    /// What the display offers. The result holds the probe's connection to the X server: dispose it
    /// once the window is open, not before (see <see cref="X11Probe"/>).
    /// </summary>
    public static Inspection Inspect()
    {
        if (!OperatingSystem.IsLinux()) return new Inspection(true, true, X11Probe.Open(null));
        Func<string, string?> env = Environment.GetEnvironmentVariable;
        var x11 = X11Probe.Open(env("DISPLAY"));
        var available = x11.Answers || WaylandSocketExists(env("WAYLAND_DISPLAY"), env("XDG_RUNTIME_DIR"));
        return new Inspection(available, available && HardwareGl(env, x11.Answers ? x11.Direct : true), x11);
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

    /// <summary>What <see cref="Inspect"/> found, holding the X server until disposed.</summary>
    public sealed class Inspection(bool available, bool hardwareGl, X11Probe x11) : IDisposable
    {
        public bool Available => available;

        public bool HardwareGl => hardwareGl;

        public void Dispose() => x11.Dispose();
    }
}
