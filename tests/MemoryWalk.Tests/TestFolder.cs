namespace MemoryWalk.Tests;

/// <summary>One scratch data folder for the scenes of this test run (their map tile caches), removed when the run ends.</summary>
internal static class TestFolder
{
    private static readonly Lazy<string> Folder = new(() =>
    {
        var path = Directory.CreateTempSubdirectory("memorywalk-tests-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(path, recursive: true); }
            catch (IOException) { }
        };
        return path;
    });

    public static string Path => Folder.Value;
}
