using System.Diagnostics;
using System.Runtime.InteropServices;

namespace MemoryWalk.Platform.Tests.Desktop;

/// <summary>
/// An X server of our own (Xvfb, on a free display it picks), with no clients but the test's, so it
/// resets when the last one leaves as one started by xvfb-run does. A mark left on it is an atom,
/// which a reset forgets. Disposing ends it.
/// </summary>
internal sealed partial class XvfbServer : IDisposable
{
    public const string Program = "Xvfb";

    private readonly Process _process;

    public XvfbServer()
    {
        // Xvfb writes its display's number to the descriptor given once it takes connections.
        var start = new ProcessStartInfo(Program)
        {
            ArgumentList = { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "64x64x24" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _process = Process.Start(start)!;
        _process.BeginErrorReadLine();
        var number = _process.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start.");
        }
        Display = ":" + number.Trim();
    }

    public string Display { get; }

    public static bool IsInstalled => File.Exists("/usr/bin/Xvfb");

    /// <summary>Leaves <paramref name="mark"/> on the server, as a client that comes and goes.</summary>
    public void Mark(string mark) => WithConnection(connection => XInternAtom(connection, mark, onlyIfExists: 0) != 0);

    /// <summary>Whether the server still has <paramref name="mark"/>: false once it has reset.</summary>
    public bool HasMark(string mark) => WithConnection(connection => XInternAtom(connection, mark, onlyIfExists: 1) != 0);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
    }

    // A connection the server drops while it resets is no connection: nothing to ask.
    private bool WithConnection(Func<IntPtr, bool> ask)
    {
        var connection = XOpenDisplay(Display);
        if (connection == IntPtr.Zero) return false;
        try
        {
            return ask(connection);
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

/// <summary>A test that needs an X server of its own: skipped, saying what to install, where Xvfb is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!XvfbServer.IsInstalled) Skip = "Skipped: Xvfb is not installed (apt-get install xvfb; ./test installs it).";
    }
}
