using System.Text.RegularExpressions;

namespace MemoryWalk.Platform.IO;

/// <summary>
/// Replacing a file whole: the bytes go to a temporary file beside it, renamed over it once they are
/// all written, so a full disk or a crash mid-write never leaves a cut-off file under the real name.
/// A write that fails removes its temporary file; one a killed process left is known by its name.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>"NAME.{8 hex digits}.part": a name of its own per write, so two writers never share one.</summary>
    public static string TemporaryFor(string path) => path + "." + Guid.NewGuid().ToString("N")[..8] + ".part";

    /// <summary>Whether a file name is one of <see cref="TemporaryFor"/>'s, and of which file.</summary>
    public static bool IsTemporary(string name, out string of)
    {
        var match = TemporaryName().Match(name);
        of = match.Success ? match.Groups[1].Value : "";
        return match.Success;
    }

    public static void Write(string path, byte[] bytes)
    {
        var temporary = TemporaryFor(path);
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the sweep at the next start.
        }
    }

    [GeneratedRegex(@"^(.+)\.[0-9a-f]{8}\.part$")]
    private static partial Regex TemporaryName();
}
