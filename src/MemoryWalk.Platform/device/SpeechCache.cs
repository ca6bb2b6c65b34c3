using System.Security.Cryptography;
using System.Text;
using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// Spoken texts kept as WAV files in the data folder, one per voice and text, so a text read
/// before starts at once. The files together stay under a size bound: after each new one the
/// least recently read go first.
/// </summary>
public sealed class SpeechCache(string folder, long maxBytes = SpeechCache.DefaultMaxBytes)
{
    public const long DefaultMaxBytes = 50L * 1024 * 1024;

    private const string Prefix = "speech-";
    private const string Extension = ".wav";

    private readonly DataFiles _files = new(folder);

    public string Folder => _files.Folder;

    public long MaxBytes { get; } = maxBytes;

    public static string FileName(string voice, string text)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(voice + "\0" + text));
        return Prefix + Convert.ToHexStringLower(hash, 0, 20) + Extension;
    }

    /// <summary>
    /// The WAV of an earlier reading, stamped as just read; null when there is none. A file whose
    /// header disagrees with its length was cut short, and one without its sentences' places (its
    /// cue points) was kept before they were: either goes, and the reading is made again.
    /// </summary>
    public string? Find(string voice, string text)
    {
        var path = _files.PathOf(FileName(voice, text));
        try
        {
            if (!IsWholeAndMarked(path))
            {
                Forget(path);
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        try
        {
            // Linux mounts rarely record reads, and the eviction goes by them.
            File.SetLastAccessTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder we may only read (a read-only mount) still plays what it holds; it is never trimmed either.
        }
        return path;
    }

    /// <summary>
    /// Keeps a whole reading, with its true sizes, under its voice and text (written to a file of
    /// its own first, so no half-written WAV is ever found); then trims the cache to its bound.
    /// Called off the main thread.
    /// </summary>
    public void Keep(string voice, string text, SpeechClip clip)
    {
        var name = FileName(voice, text);
        _files.Write(name, clip.ToWav());
        Trim(keep: name);
    }

    private static bool IsWholeAndMarked(string path)
    {
        using var file = File.OpenRead(path);
        var head = new byte[(int)Math.Min(WavHeader.MaxHeaderBytes, file.Length)];
        file.ReadExactly(head);
        try
        {
            return WavHeader.TryParse(head, out var header) && header.DataOffset + header.DataBytes == file.Length && WavCues.Read(head) is not null;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>Removes one file of the cache, if it can.</summary>
    public void Forget(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the eviction.
        }
    }

    /// <summary>Deletes the least recently read files until the rest fit the bound; <paramref name="keep"/> stays.</summary>
    public void Trim(string? keep = null)
    {
        var files = _files.List(Prefix + "*" + Extension);
        var total = files.Sum(f => f.Size);
        foreach (var file in files.Where(f => f.Name != keep).OrderBy(f => f.LastAccessUtc))
        {
            if (total <= MaxBytes) break;
            try
            {
                _files.Delete(file.Name);
                total -= file.Size;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Open for playing where the system will not delete an open file, or not ours to delete: it goes next time.
            }
        }
    }
}
