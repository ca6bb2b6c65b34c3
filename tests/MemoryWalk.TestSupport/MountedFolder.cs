using System.Diagnostics;

namespace MemoryWalk.TestSupport;

/// <summary>
/// A real fault for file code: a small tmpfs that fills up, which can be remounted read-only.
/// Root ignores permission bits, so a chmod'ed folder proves nothing when the tests run as root;
/// a read-only mount stops root too. Mounting needs root (<see cref="CanMount"/>).
/// </summary>
public sealed class MountedFolder : IDisposable
{
    public const string CannotMount = "needs root to mount a small or read-only tmpfs (the tests run as root in CI)";

    private MountedFolder(string path) => Path = path;

    public static bool CanMount => OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess && File.Exists("/bin/mount");

    public string Path { get; }

    /// <summary>A fresh tmpfs of <paramref name="bytes"/> bytes, writable until remounted.</summary>
    public static MountedFolder Tmpfs(long bytes)
    {
        var path = Directory.CreateTempSubdirectory("memorywalk-mount-").FullName;
        Run("/bin/mount", "-t", "tmpfs", "-o", $"size={bytes},mode=0755", "tmpfs", path);
        return new MountedFolder(path);
    }

    public void RemountReadOnly() => Run("/bin/mount", "-o", "remount,ro", Path);

    /// <summary>Fills what space is left with one file, so the next write fails with "no space".</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public void Dispose()
    {
        Run("/bin/umount", "-l", Path);
        Directory.Delete(Path);
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', arguments)}: {error.Trim()}");
    }
}
