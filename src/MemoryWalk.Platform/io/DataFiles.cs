using System.IO.Enumeration;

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

    /// <summary>Replaces the file whole (see <see cref="AtomicFile"/>). The folder is created on first use.</summary>
    public void Write(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        AtomicFile.Write(PathOf(name), bytes);
    }

    /// <summary>
    /// The files directly in the folder whose names match a wildcard pattern (* and ?), with the
    /// temporary files their writes left (a write under way, or one a killed run left), so a size
    /// limit counts them and can clear them too.
    /// </summary>
    public List<DataFile> List(string pattern)
    {
        if (!Directory.Exists(Folder)) return [];
        var directory = new DirectoryInfo(Folder);
        var temporaries = directory.EnumerateFiles(pattern + ".*.part", TopLevel)
            .Where(f => AtomicFile.IsTemporary(f.Name, out var of) && FileSystemName.MatchesSimpleExpression(pattern, of, ignoreCase: false));
        var files = new List<DataFile>();
        foreach (var file in directory.EnumerateFiles(pattern, TopLevel).Concat(temporaries))
        {
            try
            {
                files.Add(new DataFile(file.Name, file.FullName, file.Length, file.LastAccessTimeUtc));
            }
            catch (FileNotFoundException)
            {
                // Gone since the folder was read: a write renamed its temporary file, or a trim deleted it.
            }
        }
        return files;
    }

    /// <summary>Temporary files that no write has touched for this long belong to a run that was killed.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Deletes the temporary files that killed runs left, at the app's start; a fresh one may be
    /// another running copy's write under way, and stays. Gives how many went.
    /// </summary>
    public int RemoveStaleTemporaries()
    {
        if (!Directory.Exists(Folder)) return 0;
        var removed = 0;
        var before = DateTime.UtcNow - StaleAfter;
        foreach (var file in new DirectoryInfo(Folder).EnumerateFiles("*.part", TopLevel))
        {
            if (!AtomicFile.IsTemporary(file.Name, out _) || file.LastWriteTimeUtc > before) continue;
            try
            {
                file.Delete();
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only folder: nothing can be written there either, so nothing grows.
            }
        }
        return removed;
    }

    public void Delete(string name) => File.Delete(PathOf(name));
}
