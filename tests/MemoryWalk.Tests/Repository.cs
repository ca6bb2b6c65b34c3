namespace MemoryWalk.Tests;

/// <summary>The working tree the tests were built from, for the scripts and files in tools/.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "MemoryWalk.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("the repository root is not above the test's folder");
    }
}
