using System.Runtime.InteropServices;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// A connection to an X server, made to ask it what it offers and held open until disposed. An X
/// server whose last client leaves resets itself (Xvfb as xvfb-run starts it does) and drops a
/// client that connects meanwhile: had the probe closed just before the window library connected,
/// the window library would find no display, and Raylib, which does not stop there, would crash
/// calling GL functions it never loaded. So the window opens while the probe still holds the server.
/// </summary>
internal sealed partial class X11Probe : IDisposable
{
    // A server without these renders GL in software (Xvfb, a forwarded or remote X).
    private static readonly string[] DirectRendering = ["DRI3", "DRI2", "NV-GLX"];

    private IntPtr _connection;

    private X11Probe(IntPtr connection, bool direct)
    {
        _connection = connection;
        Answers = connection != IntPtr.Zero;
        Direct = direct;
    }

    /// <summary>Whether an X server answered.</summary>
    public bool Answers { get; }

    /// <summary>Whether it renders GL directly, on a GPU.</summary>
    public bool Direct { get; }

    /// <summary>Connects to the X server at <paramref name="display"/>; a probe that does not answer where none does.</summary>
    public static X11Probe Open(string? display)
    {
        if (string.IsNullOrEmpty(display)) return new X11Probe(IntPtr.Zero, false);
        try
        {
            var connection = XOpenDisplay(display);
            return new X11Probe(connection, connection != IntPtr.Zero && DirectRendering.Any(name => XQueryExtension(connection, name, out _, out _, out _) != 0));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X client library: the window library could not use X either.
            return new X11Probe(IntPtr.Zero, false);
        }
    }

    public void Dispose()
    {
        if (_connection == IntPtr.Zero) return;
        _ = XCloseDisplay(_connection);
        _connection = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
