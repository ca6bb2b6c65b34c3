using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// The primary mouse button's presses and releases in the order they arrive. Raylib keeps only
/// the button's level, read once a frame, so a click whose press and release both come between
/// two frames (a quick click, a touchpad's tap) leaves no trace there. GLFW, inside Raylib's
/// library, calls a function for every button event: we put ours in its place and pass each
/// event on to Raylib's own, which keeps working as before.
/// </summary>
internal static unsafe class PrimaryButtonEvents
{
    private const int PrimaryButton = 0;
    private const int Release = 0, Press = 1;

    private static readonly List<bool> Arrived = [];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private static nint _hookedWindow;
    private static Task<nint?>? _setter;

    /// <summary>Starts looking for GLFW's setter (reading the library's file) off the main thread, while the window opens.</summary>
    public static void Prepare() => _setter ??= Task.Run(FindSetter);

    /// <summary>
    /// Sets the hook on the open window (once per window); false where this Raylib build gives no
    /// way to it, and then only the button's level is seen.
    /// </summary>
    public static bool Hook()
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        if (window == _hookedWindow) return true;
        Prepare();
        if (_setter!.GetAwaiter().GetResult() is not { } setCallback) return false;
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback;
        _raylibCallback = set(window, &OnButton);
        _hookedWindow = window;
        Arrived.Clear();
        return true;
    }

    private static nint? FindSetter()
    {
        try
        {
            return NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                && NativeSymbols.Find(library, "InitWindow", "glfwSetMouseButtonCallback") is [var setter] ? setter : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the file to read, only the button's level is seen.
            return null;
        }
    }

    /// <summary>The changes since the last call, oldest first (true: went down), into <paramref name="into"/>.</summary>
    public static void Take(List<bool> into)
    {
        into.AddRange(Arrived);
        Arrived.Clear();
    }

    // Called by GLFW on the main thread, inside Raylib's polling of events.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == PrimaryButton && action is Press or Release) Arrived.Add(action == Press);
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }
}
