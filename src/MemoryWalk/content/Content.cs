using System.Reflection;

namespace MemoryWalk;

/// <summary>The app's embedded content files (texts, questions).</summary>
public static class Content
{
    public static Stream Open(string file) =>
        Assembly.GetExecutingAssembly().GetManifestResourceStream("MemoryWalk.content." + file)
        ?? throw new FileNotFoundException($"The app's content file {file} is missing from the build.");
}
