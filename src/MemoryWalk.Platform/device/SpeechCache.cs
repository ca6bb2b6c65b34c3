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

    /// <summary>The WAV of an earlier reading, stamped as just read; null when there is none.</summary>
    public string? Find(string voice, string text)
    {
        var path = _files.PathOf(FileName(voice, text));
        try
        {
            // Linux mounts rarely record reads, and the eviction goes by them.
            File.SetLastAccessTimeUtc(path, DateTime.UtcNow);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Synthesises the text into the cache off the calling thread and gives the file's path. The
    /// synthesiser writes to a file of its own first, so no half-written WAV is ever found.
    /// </summary>
    public Task<string> AddAsync(string voice, string text, ISpeechSynthesizer synthesizer, CancellationToken cancellation) => Task.Run(async () =>
    {
        Directory.CreateDirectory(Folder);
        var name = FileName(voice, text);
        var path = _files.PathOf(name);
        var temporary = path + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        try
        {
            await synthesizer.WriteWavAsync(text, voice, temporary, cancellation);
            cancellation.ThrowIfCancellationRequested();
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
        Trim(keep: name);
        return path;
    }, cancellation);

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
