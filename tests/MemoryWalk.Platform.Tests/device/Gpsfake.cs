using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>
/// A real gpsd fed by gpsfake from an NMEA log, on a loopback port (Debian packages gpsd and
/// gpsd-clients). Disposing ends gpsfake and the gpsd it started.
/// </summary>
internal sealed class Gpsfake : IDisposable
{
    // gpsfake finds gpsd on the PATH; Debian keeps it in /usr/sbin, which a user's PATH may lack.
    private static readonly string SearchPath = string.Join(':', Environment.GetEnvironmentVariable("PATH"), "/usr/sbin", "/sbin");

    private readonly Process _process;
    private readonly string _log;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _output = new();

    public Gpsfake(string nmea, int port)
    {
        Port = port;
        _log = Path.Combine(Path.GetTempPath(), $"memorywalk-{Guid.NewGuid():N}.nmea");
        File.WriteAllText(_log, nmea);
        var start = new ProcessStartInfo("gpsfake")
        {
            // -c: a sentence every 0.1 s, so three sentences make a fix about every 0.3 s.
            ArgumentList = { "-q", "-P", port.ToString(), "-c", "0.1", _log },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["PATH"] = SearchPath;
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) _output.Enqueue(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Port { get; }

    /// <summary>What gpsfake and its gpsd printed, to explain a failed test.</summary>
    public string Output => string.Join(Environment.NewLine, _output);

    public static bool IsInstalled => Find("gpsfake") && Find("gpsd");

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit(5000);
        _process.Dispose();
        File.Delete(_log);
    }

    private static bool Find(string program) => SearchPath.Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));
}

/// <summary>A test that needs gpsfake; skipped, saying what to install, where it is missing.</summary>
internal sealed class GpsfakeFactAttribute : FactAttribute
{
    public GpsfakeFactAttribute()
    {
        if (!Gpsfake.IsInstalled) Skip = "gpsfake or gpsd is not installed (apt-get install gpsd gpsd-clients)";
    }
}
