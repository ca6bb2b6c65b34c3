using MemoryWalk.Platform.IO;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Tilemap;

public sealed class TileCacheIndexTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-index-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TrimsAskedForWhileOneRunsFoldIntoOneMoreAndEachWriteCountsWithoutAListing()
    {
        var files = new DataFiles(_folder);
        var index = new TileCacheIndex(files);
        Assert.False(index.Contains("tile_15_0_0.jpg"));
        var runs = new List<TileCacheIndex.Outcome>();
        using var first = new ManualResetEventSlim();
        using var hold = new ManualResetEventSlim();
        using var second = new ManualResetEventSlim();

        // The first run finds nothing to trim and is held there while the tiles are written.
        index.TrimLater(15, outcome =>
        {
            runs.Add(outcome);
            if (runs.Count > 1)
            {
                second.Set();
                return;
            }
            first.Set();
            hold.Wait();
        });
        Assert.True(first.Wait(TimeSpan.FromSeconds(10)), "the first trim never ran");
        // Written behind the listing's back: only what the index is told counts.
        for (var i = 0; i < 4; i++)
        {
            index.Write($"tile_15_{i}_0.jpg", new byte[10]);
            index.TrimLater(15, _ => Assert.Fail("a trim asked for while one runs gets no run of its own"));
        }
        hold.Set();
        Assert.True(second.Wait(TimeSpan.FromSeconds(10)), "the trims asked for meanwhile never ran");

        Assert.Equal([false, true], runs.Select(r => r.Cleaned));
        Assert.Equal(["tile_15_3_0.jpg"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.True(index.Contains("tile_15_3_0.jpg") && !index.Contains("tile_15_0_0.jpg"));
    }

    [Fact]
    public void ARelistTakesTheFolderTimesOfFilesTheMapNeitherWroteNorReadButKeepsItsOwnReads()
    {
        var files = new DataFiles(_folder);
        var index = new TileCacheIndex(files);
        // Both listed while new, as a worker's first look at the folder may catch them.
        foreach (var name in new[] { "tile_15_1_1.jpg", "tile_15_1_2.jpg" }) File.WriteAllBytes(Path.Combine(_folder, name), new byte[10]);
        Assert.True(index.Contains("tile_15_1_1.jpg"));
        // Then set back behind the index's back; 1_2 is read from memory afterwards.
        File.SetLastAccessTimeUtc(Path.Combine(_folder, "tile_15_1_1.jpg"), DateTime.UtcNow.AddMinutes(-30));
        File.SetLastAccessTimeUtc(Path.Combine(_folder, "tile_15_1_2.jpg"), DateTime.UtcNow.AddMinutes(-40));
        index.Read("tile_15_1_2.jpg");
        File.WriteAllBytes(Path.Combine(_folder, "tile_15_1_3.jpg"), new byte[10]);
        File.SetLastAccessTimeUtc(Path.Combine(_folder, "tile_15_1_3.jpg"), DateTime.UtcNow.AddMinutes(-10));

        index.Relist();
        index.Trim(20);

        Assert.Equal(["tile_15_1_2.jpg", "tile_15_1_3.jpg"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
