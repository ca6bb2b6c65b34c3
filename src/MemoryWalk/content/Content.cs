using System.Reflection;

namespace MemoryWalk;

/// <summary>The app's embedded content files (texts, questions); a language's own files are under its code, as "pt/sites.json".</summary>
public static class Content
{
    public static Stream Open(string file) =>
        TryOpen(file) ?? throw new FileNotFoundException($"The app's content file {file} is missing from the build.");

    /// <summary>The file, or null where this build does not have it.</summary>
    public static Stream? TryOpen(string file) =>
        Assembly.GetExecutingAssembly().GetManifestResourceStream("MemoryWalk.content." + file.Replace('/', '.'));
}
