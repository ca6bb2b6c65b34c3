using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Packages;
using MemoryWalk.Platform.Render;
using MemoryWalk.TestSupport;
using SkiaSharp;

namespace MemoryWalk.Platform.Tests.Map.Packages;

public sealed class PackageTileSourceTests : IDisposable
{
    private static readonly GeoBounds AroundLisbon = new(-9.30, 38.60, -9.00, 38.80);

    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-package-source-").FullName;
    private readonly List<string> _warnings = [];
    private readonly List<TilePackage> _opened = [];

    public void Dispose()
    {
        foreach (var package in _opened) package.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string, SKEncodedImageFormat> Formats => new()
    {
        { ".mbtiles", SKEncodedImageFormat.Png },
        { ".mbtiles", SKEncodedImageFormat.Jpeg },
        { ".mbtiles", SKEncodedImageFormat.Webp },
        { ".pmtiles", SKEncodedImageFormat.Png },
        { ".pmtiles", SKEncodedImageFormat.Webp },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Each_tile_is_drawn_from_its_own_image(string ending, SKEncodedImageFormat format)
    {
        var source = Source(ending, PackageFixtures.Pyramid(2, format), format switch
        {
            SKEncodedImageFormat.Jpeg => "jpg",
            SKEncodedImageFormat.Webp => "webp",
            _ => "png",
        });

        // Rows 0 and 3 of zoom 2 swap places if the south-counted rows are not flipped.
        foreach (var id in new TileId[] { new(2, 1, 0), new(2, 1, 3), new(1, 0, 1), new(0, 0, 0) })
        {
            var image = source.Render(id);
            Assert.Equal((256, 256), (image.Width, image.Height));
            Near(PackageFixtures.ColorOf(id), Pixel(image, 128, 128));
        }
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Past_the_last_zoom_the_deepest_tile_is_drawn_scaled_and_at_any_size_asked()
    {
        var source = Source(".pmtiles", PackageFixtures.Pyramid(2));

        // Zoom 5's tile (13, 21) lies inside zoom 2's (1, 2), away from its border.
        var deep = source.Render(new TileId(5, 13, 21));
        Assert.Equal((256, 256), (deep.Width, deep.Height));
        Near(PackageFixtures.ColorOf(new TileId(2, 1, 2)), Pixel(deep, 0, 0));
        Near(PackageFixtures.ColorOf(new TileId(2, 1, 2)), Pixel(deep, 255, 255));

        // The north-west eighth of (2, 1, 2) at zoom 5 holds the darker border along its top and left.
        var corner = source.Render(new TileId(5, 8, 16), pixels: 128);
        Assert.Equal((128, 128), (corner.Width, corner.Height));
        Near(PackageFixtures.ColorOf(new TileId(2, 1, 2)), Pixel(corner, 100, 100));
        Assert.True(Pixel(corner, 1, 64).R < PackageFixtures.ColorOf(new TileId(2, 1, 2)).R - 0.1f, "the parent's border shows, scaled up");
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Below_the_first_zoom_outside_the_bounds_and_where_the_package_has_no_tile_the_basemap_shows_without_a_warning()
    {
        var rossio = TestMap.Rossio;
        var (mx, my) = WebMercator.Project(rossio);
        var tiles = PackageFixtures.Around(rossio, 12, 14, radius: 1);
        var source = Source(".mbtiles", tiles, bounds: AroundLisbon);
        var basemap = new OfflineBasemap();
        var lisbon = new TileId(14, (int)(mx * (1 << 14)), (int)(my * (1 << 14)));

        Near(PackageFixtures.ColorOf(lisbon), Pixel(source.Render(lisbon), 128, 128));
        foreach (var id in new[] { Ancestor(lisbon, 11), lisbon with { X = lisbon.X + 5 }, new TileId(14, 100, 100) })
            Assert.Equal(basemap.Render(id).Rgba, source.Render(id).Rgba);
        Assert.Empty(_warnings);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "garbage tile", "a tile is no image it can draw (the body is not a PNG, JPEG or WebP image" },
        { "gzip bomb", "inflated data is larger than 8388608 bytes" },
        { "pixel bomb", "over the limit of 1048576 pixels" },
        { "garbage vector tile", "not a vector tile" },
        { "brotli tiles", "its tiles are compressed with brotli, which is not read here" },
        { "unknown type", "its tiles are of type 'tiff', which this map cannot draw" },
        { "avif", "its tiles are of type 'avif', which this map cannot draw" },
        { "root outside", "a directory points outside the file" },
        { "loop", "deeper than the format allows, or in a loop" },
        { "directory bomb", "inflated data is larger than" },
        { "truncated mbtiles", "the file cannot be read (SQLite Error" },
        { "truncated pmtiles", "the file cannot be read (the file ended while a directory was read)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_shows_the_basemap_and_is_told_once_naming_the_file(string fault, string cause)
    {
        var source = Faulty(fault);
        var basemap = new OfflineBasemap();

        foreach (var id in new TileId[] { new(1, 0, 0), new(1, 1, 1), new(1, 0, 1) })
            Assert.Equal(basemap.Render(id).Rgba, source.Render(id).Rgba);

        var warning = Assert.Single(_warnings);
        Assert.StartsWith($"The map package {source.Package.FileName}: ", warning);
        Assert.Contains(cause, warning);
        Assert.EndsWith("The built-in map shows where it fails.", warning);
    }

    [Fact]
    public void The_credit_is_the_packages_own_or_its_file_name()
    {
        Assert.Equal("© Tiles of Lisbon", Source(".pmtiles", PackageFixtures.Pyramid(0), attribution: "© Tiles of Lisbon").Attribution);
        var unnamed = Source(".mbtiles", PackageFixtures.Pyramid(0));
        Assert.Equal(unnamed.Package.FileName, unnamed.Attribution);
        Assert.EndsWith(".mbtiles", unnamed.Attribution);
    }

    [Fact]
    public void The_map_draws_the_package_past_its_last_zoom_and_keeps_none_of_it_in_the_disk_cache()
    {
        var source = Source(".mbtiles", PackageFixtures.Around(TestMap.Rossio, 14, 15, radius: 8), bounds: AroundLisbon);
        var file = File.ReadAllBytes(source.Package.Path);
        using var map = new TestMap(source);

        map.FramesUntil(() => map.Tiles.Count > 0 && map.Tiles.All(t => t.State == TileState.Loaded));
        map.Map.SetView(map.Map.Center, 18f);
        map.FramesUntil(() => map.Tiles.All(t => t.Id.Z == 15 && t.State == TileState.Loaded));

        Assert.All(map.Tiles, t => Near(PackageFixtures.ColorOf(t.Id), t.Texture.GetPixel(t.Texture.Width / 2, t.Texture.Height / 2)));
        Assert.False(source.KeptOnDisk);
        Assert.Equal(0, map.Services.TileCache.Disk.Count);
        map.Services.ClearTileCache();
        Assert.Equal(file, File.ReadAllBytes(source.Package.Path));
        Assert.Empty(_warnings);
    }

    private PackageTileSource Faulty(string fault)
    {
        var pyramid = PackageFixtures.Pyramid(1);
        switch (fault)
        {
            case "garbage tile":
                return Source(".mbtiles", pyramid.ToDictionary(t => t.Key, _ => TileImages.Garbage()));
            case "gzip bomb":
                return Source(".mbtiles", pyramid.ToDictionary(t => t.Key, _ => PmTilesWriter.Gzip(new byte[64 * 1024 * 1024])));
            case "pixel bomb":
                return Source(".mbtiles", pyramid.ToDictionary(t => t.Key, _ => TileImages.Bomb));
            case "garbage vector tile":
                return Source(".mbtiles", pyramid.ToDictionary(t => t.Key, _ => TileImages.Garbage()), format: "pbf");
            case "brotli tiles":
                return Source(".pmtiles", pyramid, tileType: 1, tileCompression: 3);
            case "unknown type":
                return Source(".mbtiles", pyramid, format: "tiff");
            case "avif":
                return Source(".pmtiles", pyramid, tileType: 5);
            case "truncated mbtiles":
            case "truncated pmtiles":
            {
                var sqlite = fault.EndsWith("mbtiles");
                var source = Source(sqlite ? ".mbtiles" : ".pmtiles", PackageFixtures.Pyramid(3));
                // Cut short after it was opened, as a file on a stick that was pulled out.
                using (var file = new FileStream(source.Package.Path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) file.SetLength(sqlite ? 8192 : 200);
                return source;
            }
            default:
            {
                var path = Path.Combine(_folder, fault.Replace(' ', '-') + ".pmtiles");
                File.WriteAllBytes(path, PmTilesPackageTests.Damaged(fault.Replace("directory ", "")));
                return Opened(path);
            }
        }
    }

    private PackageTileSource Source(string ending, Dictionary<TileId, byte[]> tiles, string format = "png", GeoBounds? bounds = null, string? attribution = null, byte tileType = 2, byte tileCompression = 1)
    {
        var path = Path.Combine(_folder, $"{Guid.NewGuid():N}{ending}");
        if (ending == ".pmtiles")
        {
            PmTilesWriter.Write(path, tiles, new PmTilesWriter.Layout { EntriesPerLeaf = 5, TileType = tileType, TileCompression = tileCompression, Attribution = attribution, Bounds = bounds ?? GeoBounds.World });
        }
        else
        {
            var metadata = new Dictionary<string, string> { ["format"] = format };
            if (bounds is { } b) metadata["bounds"] = FormattableString.Invariant($"{b.West},{b.South},{b.East},{b.North}");
            if (attribution is not null) metadata["attribution"] = attribution;
            MbTilesWriter.Write(path, tiles, metadata);
        }
        return Opened(path);
    }

    private PackageTileSource Opened(string path)
    {
        var package = TilePackage.Open(path);
        _opened.Add(package);
        return new PackageTileSource(package, warning => { lock (_warnings) _warnings.Add(warning); });
    }

    private static TileId Ancestor(TileId id, int z) => new(z, id.X >> (id.Z - z), id.Y >> (id.Z - z));

    private static Color Pixel(DecodedImage image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return Color.FromBytes(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    /// <summary>Equal within what JPEG and lossy WebP change in a flat colour.</summary>
    private static void Near(Color expected, Color actual)
    {
        const float tolerance = 6 / 255f;
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected about {expected}, got {actual}");
    }
}
