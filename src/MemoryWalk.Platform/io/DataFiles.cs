namespace MemoryWalk.Platform.IO;

/// <summary>
/// The files directly in one folder (the app's data folder, from DataFolder.Resolve), by
/// name. Reads stamp the access time themselves: Linux mounts usually do not (relatime), and a
/// cache that evicts the least recently read file depends on it.
/// </summary>
public sealed class DataFiles(string folder)
{
    // Simple matching: no 8.3 quirks ("*.jpg" matching "a.jpgx" on Windows), the same rules everywhere.
    private static readonly EnumerationOptions TopLevel = new()
    {
        MatchType = MatchType.Simple,
        MatchCasing = MatchCasing.CaseSensitive,
        RecurseSubdirectories = false,
        IgnoreInaccessible = true,
    };

    public string Folder { get; } = folder;

    /// <summary>A name is one file directly in the folder: no separators, no "..", nothing rooted elsewhere.</summary>
    public string PathOf(string name)
    {
        // Backslashes too, so a name means the same on every platform.
        if (string.IsNullOrEmpty(name) || name is "." or ".." || name.IndexOfAny(['/', '\\', '\0']) >= 0 || Path.IsPathRooted(name))
            throw new ArgumentException($"'{name}' is not a file name in the data folder.", nameof(name));
        return Path.Combine(Folder, name);
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>
    /// All bytes of the file, refused unread (<see cref="InvalidDataException"/>) when it holds more
    /// than <paramref name="maxBytes"/> or is no regular file; its last access time becomes now.
    /// FIFOs and devices report no length and are never opened (a FIFO would block the reader), so
    /// they read as empty. A stamp that fails (a read-only mount) loses nothing: the bytes still come
    /// back and <paramref name="stampFailed"/> hears why.
    /// </summary>
    public byte[] Read(string name, long maxBytes = long.MaxValue, Action<Exception>? stampFailed = null)
    {
        var path = PathOf(name);
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"{name} is not in the data folder.", path);
        if (info.Length > maxBytes) throw new InvalidDataException($"{name} holds {info.Length} bytes, more than the {maxBytes} it may");
        if (info.Length == 0) return [];

        byte[] bytes;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1))
        {
            if (!stream.CanSeek) throw new InvalidDataException($"{name} is not a regular file");
            // The length again, from the file opened: it may have changed since it was looked at.
            var length = stream.Length;
            if (length > maxBytes) throw new InvalidDataException($"{name} holds {length} bytes, more than the {maxBytes} it may");
            bytes = new byte[length];
            bytes = bytes[..stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false)];
        }
        try
        {
            File.SetLastAccessTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stampFailed?.Invoke(e);
        }
        return bytes;
    }

    /// <summary>
    /// Replaces the file whole: the bytes go to a temporary file first, so a crash mid-write never
    /// leaves a cut-off file under the real name. The folder is created on first use.
    /// </summary>
    public void Write(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        var path = PathOf(name);
        // A name of its own: two writers of one file must not share a half-written one.
        var temporary = path + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The files directly in the folder whose names match a wildcard pattern (* and ?).</summary>
    public List<DataFile> List(string pattern)
    {
        if (!Directory.Exists(Folder)) return [];
        var directory = new DirectoryInfo(Folder);
        return directory.EnumerateFiles(pattern, TopLevel)
            .Select(f => new DataFile(f.Name, f.FullName, f.Length, f.LastAccessTimeUtc))
            .ToList();
    }

    public void Delete(string name) => File.Delete(PathOf(name));
}
