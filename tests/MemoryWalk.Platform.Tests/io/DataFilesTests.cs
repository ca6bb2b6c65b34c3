using MemoryWalk.Platform.IO;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.IO;

public sealed class DataFilesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "memorywalk-files-" + Guid.NewGuid().ToString("N"));
    private readonly DataFiles _files;

    public DataFilesTests() => _files = new DataFiles(_folder);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheFolderIsMadeOnFirstWriteAndFilesRoundTrip()
    {
        Assert.False(_files.Exists("tile_15_1_2.jpg"));
        Assert.Empty(_files.List("*"));

        _files.Write("tile_15_1_2.jpg", [1, 2, 3]);
        _files.Write("tile_15_1_2.jpg", [4, 5]);

        Assert.True(_files.Exists("tile_15_1_2.jpg"));
        Assert.Equal([4, 5], _files.Read("tile_15_1_2.jpg"));
        Assert.Equal(["tile_15_1_2.jpg"], Directory.GetFiles(_folder).Select(Path.GetFileName));

        _files.Delete("tile_15_1_2.jpg");
        Assert.False(_files.Exists("tile_15_1_2.jpg"));
    }

    [Fact]
    public void AListingMatchesTheWildcardInTheTopLevelOnlyWithSizes()
    {
        _files.Write("tile_15_1_2.jpg", new byte[10]);
        _files.Write("tile_15_-3.7_2.jpg", new byte[20]);
        _files.Write("tile_15_1_2.jpgx", new byte[30]);
        _files.Write("TILE_1_1_1.JPG", new byte[40]);
        _files.Write("tiles.sqlite", new byte[50]);
        new DataFiles(Path.Combine(_folder, "sub")).Write("tile_9_9_9.jpg", new byte[60]);

        var listed = _files.List("tile_*.jpg").OrderBy(f => f.Name, StringComparer.Ordinal).ToList();

        Assert.Equal(["tile_15_-3.7_2.jpg", "tile_15_1_2.jpg"], listed.Select(f => f.Name));
        Assert.Equal([20L, 10L], listed.Select(f => f.Size));
        Assert.Equal(_files.PathOf("tile_15_1_2.jpg"), listed[1].Path);
    }

    [RootFact]
    public void AWriteThatFailsOnAFullDiskLeavesNeitherACutOffFileNorItsTemporaryOne()
    {
        using var disk = MountedFolder.Tmpfs(256 * 1024);
        var files = new DataFiles(disk.Path);
        files.Write("tile_1_1_1.jpg", [1, 2, 3]);
        disk.Fill();

        for (var i = 0; i < 20; i++) Assert.ThrowsAny<IOException>(() => files.Write("tile_1_1_1.jpg", new byte[64 * 1024]));

        Assert.Equal([1, 2, 3], files.Read("tile_1_1_1.jpg"));
        Assert.Equal(["filler", "tile_1_1_1.jpg"], Directory.GetFiles(disk.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheTemporaryFilesAKilledRunLeftGoAtStartAndUntilThenTheSizeLimitsCountThem()
    {
        _files.Write("tile_1_1_1.jpg", new byte[10]);
        _files.Write("speech-ab.wav", new byte[10]);
        var stale = new[] { "tile_1_1_1.jpg.0123abcd.part", "speech-ab.wav.89abcdef.part" };
        var others = new[] { "tile_2_2_2.jpg.fedcba98.part", "notes.part", "tile_3_3_3.jpg.part", "tile_4_4_4.jpg.0123ABCD.part" };
        foreach (var name in stale.Concat(others)) File.WriteAllBytes(Path.Combine(_folder, name), new byte[1000]);
        foreach (var name in stale.Append("notes.part").Append("tile_3_3_3.jpg.part").Append("tile_4_4_4.jpg.0123ABCD.part"))
            File.SetLastWriteTimeUtc(Path.Combine(_folder, name), DateTime.UtcNow - DataFiles.StaleAfter - TimeSpan.FromMinutes(1));

        Assert.Equal(["tile_1_1_1.jpg", "tile_1_1_1.jpg.0123abcd.part", "tile_2_2_2.jpg.fedcba98.part"], _files.List("tile_*.jpg").Select(f => f.Name).Order(StringComparer.Ordinal));
        Assert.Equal(2010, _files.List("tile_*.jpg").Sum(f => f.Size));

        Assert.Equal(2, _files.RemoveStaleTemporaries());

        // The fresh one may be another running copy's write under way; the others are not of our naming.
        Assert.Equal(["notes.part", "speech-ab.wav", "tile_1_1_1.jpg", "tile_2_2_2.jpg.fedcba98.part", "tile_3_3_3.jpg.part", "tile_4_4_4.jpg.0123ABCD.part"],
            Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ReadingAFileStampsItsAccessTimeEvenWhereTheMountDoesNot()
    {
        _files.Write("tile_1_0_0.jpg", [1]);
        _files.Write("tile_1_0_1.jpg", [2]);
        var longAgo = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastAccessTimeUtc(_files.PathOf("tile_1_0_0.jpg"), longAgo);
        File.SetLastAccessTimeUtc(_files.PathOf("tile_1_0_1.jpg"), longAgo.AddDays(1));

        _files.Read("tile_1_0_0.jpg");

        var oldestFirst = _files.List("tile_*.jpg").OrderBy(f => f.LastAccessUtc).Select(f => f.Name);
        Assert.Equal(["tile_1_0_1.jpg", "tile_1_0_0.jpg"], oldestFirst);
        Assert.True(_files.List("tile_1_0_0.jpg")[0].LastAccessUtc > DateTime.UtcNow.AddMinutes(-1));
    }

    [Theory]
    [InlineData("../escaped.jpg")]
    [InlineData("..")]
    [InlineData("sub/tile.jpg")]
    [InlineData("ABSOLUTE")]
    [InlineData("..\\escaped.jpg")]
    [InlineData("")]
    public void A_name_that_leaves_the_folder_is_refused_by_every_operation(string name)
    {
        // A folder of its own inside a fresh one, so a name that did escape lands where nothing else is.
        var parent = Directory.CreateTempSubdirectory("memorywalk-escape-").FullName;
        try
        {
            var files = new DataFiles(Path.Combine(parent, "data"));
            Directory.CreateDirectory(files.Folder);
            if (name == "ABSOLUTE") name = Path.Combine(parent, "escaped.jpg");

            Assert.Throws<ArgumentException>(() => files.Write(name, [1]));
            Assert.Throws<ArgumentException>(() => files.Read(name));
            Assert.Throws<ArgumentException>(() => files.Exists(name));
            Assert.Throws<ArgumentException>(() => files.Delete(name));
            Assert.Equal([files.Folder], Directory.GetFileSystemEntries(parent));
            Assert.Empty(Directory.GetFileSystemEntries(files.Folder));
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }
}
