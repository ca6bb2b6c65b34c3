namespace MemoryWalk.Tests;

/// <summary>A test of a language's content file: skipped, naming the file, while this build has no such file.</summary>
public sealed class ContentFactAttribute : FactAttribute
{
    public ContentFactAttribute(string file)
    {
        using var stream = MemoryWalk.Content.TryOpen(file);
        if (stream is null) Skip = $"Skipped: content/{file} is not in this build yet.";
    }
}
