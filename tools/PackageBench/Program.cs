using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using FrameBench;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Packages;
using MemoryWalk.TestSupport;
using Microsoft.Data.Sqlite;

// What reading a tile from a package costs against the bare read of the same bytes underneath it:
// for MBTiles a prepared SELECT on one open connection, for PMTiles a positioned read at the
// tile's known offset. Both packages hold the same 4096 tiles of 16 KiB around the Rossio (a
// vector tile of the Baixa is about that size), read in the same shuffled order, warm.
// Run: dotnet run -c Release --project tools/PackageBench
// With -- --window [--pixels 256|512] (under xvfb-run where there is no display) it runs the tour's
// map in a real window instead, from the tilemaker package, and reports its frames while vector
// tiles are drawn (see VectorFrames).
if (args.Contains("--window"))
{
    var at = Array.IndexOf(args, "--pixels");
    PackageBench.VectorFrames.Run(at >= 0 ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : PackageTileSource.VectorTilePixels);
    return 0;
}
var folder = Directory.CreateTempSubdirectory("memorywalk-package-bench-").FullName;
try
{
    var tiles = Fixture();
    var order = tiles.Keys.OrderBy(_ => Random.Shared.Next()).ToArray();

    var mbtiles = Path.Combine(folder, "bench.mbtiles");
    MbTilesWriter.Write(mbtiles, tiles, new Dictionary<string, string> { ["format"] = "pbf" });
    using (var package = TilePackage.Open(mbtiles))
    using (var bare = new BareSqlite(mbtiles))
    {
        Compare("MBTiles", order, id => package.ReadTile(id)!.Length, bare.Read);
    }

    var pmtiles = Path.Combine(folder, "bench.pmtiles");
    PmTilesWriter.Write(pmtiles, tiles, new PmTilesWriter.Layout { TileType = 1, EntriesPerLeaf = 256 });
    using (var package = TilePackage.Open(pmtiles))
    using (var bare = new BareFile(pmtiles, tiles))
    {
        Compare("PMTiles (root and 16 leaf directories)", order, id => package.ReadTile(id)!.Length, bare.Read);
    }
}
finally
{
    Directory.Delete(folder, recursive: true);
}
return 0;

static Dictionary<TileId, byte[]> Fixture()
{
    var random = new Random(20);
    var (mx, my) = WebMercator.Project(TestMap.Rossio);
    const int z = 16;
    int cx = (int)(mx * (1 << z)) - 32, cy = (int)(my * (1 << z)) - 32;
    var tiles = new Dictionary<TileId, byte[]>();
    for (var x = 0; x < 64; x++)
    {
        for (var y = 0; y < 64; y++)
        {
            var bytes = new byte[16 * 1024];
            random.NextBytes(bytes);
            tiles[new TileId(z, cx + x, cy + y)] = bytes;
        }
    }
    return tiles;
}

static void Compare(string what, TileId[] order, Func<TileId, int> package, Func<TileId, int> bare)
{
    // Rounds of each in turn, so a machine busy for a moment weighs on both alike.
    var ours = new Timings($"{what}: package read");
    var theirs = new Timings($"{what}: bare read");
    for (var round = 0; round < 12; round++)
    {
        Time(order, package, round < 2 ? null : ours);
        Time(order, bare, round < 2 ? null : theirs);
    }
    string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
    foreach (var (name, t) in new[] { ("package read", ours), ("bare read", theirs) })
        Console.WriteLine($"{what + ": " + name,-52} p50 {F(t.Median)} µs  p99 {F(t.P99)} µs  mean {F(t.Mean)} µs  ({t.Count} reads)");
    Console.WriteLine($"{what}: package / bare, median {F(ours.Median / theirs.Median)}×, mean {F(ours.Mean / theirs.Mean)}× (goal at most 1.2×)");
}

static void Time(TileId[] order, Func<TileId, int> read, Timings? into)
{
    foreach (var id in order)
    {
        var start = Stopwatch.GetTimestamp();
        if (read(id) == 0) throw new InvalidOperationException($"tile {id} is empty");
        into?.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
    }
}

/// <summary>The SELECT the package runs, prepared once on one connection, nothing around it.</summary>
internal sealed class BareSqlite : IDisposable
{
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _query;

    public BareSqlite(string path)
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        _db.Open();
        _query = _db.CreateCommand();
        _query.CommandText = "SELECT tile_data FROM tiles WHERE zoom_level = $z AND tile_column = $x AND tile_row = $row";
        _query.Parameters.Add("$z", SqliteType.Integer);
        _query.Parameters.Add("$x", SqliteType.Integer);
        _query.Parameters.Add("$row", SqliteType.Integer);
        _query.Prepare();
    }

    public int Read(TileId id)
    {
        _query.Parameters[0].Value = id.Z;
        _query.Parameters[1].Value = id.X;
        _query.Parameters[2].Value = id.Count - 1 - id.Y;
        using var rows = _query.ExecuteReader();
        rows.Read();
        return ((byte[])rows.GetValue(0)).Length;
    }

    public void Dispose()
    {
        _query.Dispose();
        _db.Dispose();
    }
}

/// <summary>A positioned read of a tile's bytes where the writer put them: the tile data, in tile id order, after the header's offset.</summary>
internal sealed class BareFile : IDisposable
{
    private readonly Microsoft.Win32.SafeHandles.SafeFileHandle _file;
    private readonly Dictionary<TileId, (long Offset, int Length)> _places = [];

    public BareFile(string path, Dictionary<TileId, byte[]> tiles)
    {
        _file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        var header = new byte[PmTilesWriter.PmTilesHeaderLength];
        RandomAccess.Read(_file, header, 0);
        var at = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(56));
        foreach (var (id, bytes) in tiles.OrderBy(t => PmTilesWriter.TileIdOf(t.Key)))
        {
            _places[id] = (at, bytes.Length);
            at += bytes.Length;
        }
    }

    public int Read(TileId id)
    {
        var (offset, length) = _places[id];
        var bytes = new byte[length];
        return RandomAccess.Read(_file, bytes, offset);
    }

    public void Dispose() => _file.Dispose();
}
