using System.Runtime.InteropServices;

namespace MemoryWalk.Platform.IO;

/// <summary>What is at a path, the path itself and not what a link there points to.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A symbolic link, whether it points anywhere or not.</summary>
    Link,
    /// <summary>A FIFO, socket or device: reading one can block for ever or never end.</summary>
    Special,
}

/// <summary>
/// Tells a regular file from a link or a special file without following links or opening the file
/// (opening a FIFO blocks). .NET reports a FIFO as an ordinary file, so on Linux this asks statx,
/// whose layout is the same on every architecture.
/// </summary>
public static partial class FileKinds
{
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux()) return OfLinux(path);
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.Link;
        if (info.Exists) return FileKind.Regular;
        return Directory.Exists(path) ? FileKind.Directory : FileKind.Missing;
    }

    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;

    private static unsafe FileKind OfLinux(string path)
    {
        // struct statx is 256 bytes; stx_mode, a 16-bit field, sits at byte 28.
        var buffer = stackalloc byte[256];
        if (Statx(AtCurrentFolder, path, AtSymlinkNoFollow, StatxType, buffer) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            // ENOENT and ENOTDIR: nothing there.
            if (error is 2 or 20) return FileKind.Missing;
            throw new IOException($"{path}: cannot tell what it is (errno {error})");
        }
        return (*(ushort*)(buffer + ModeOffset) & TypeMask) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            _ => FileKind.Special,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* buffer);
}
