using System.Diagnostics;
using System.IO.Compression;
using MemoryWalk.Platform.Map;
using Microsoft.Data.Sqlite;

namespace MemoryWalk.TestSupport;

/// <summary>
/// A vector MBTiles made by real producers: the hand-written streets/rossio.osm (a few streets
/// with names, a pedestrian street, steps, two squares, a garden, the river and a tram line around
/// the Rossio) turned into .osm.pbf by osmium and into OpenMapTiles-schema tiles (zoom 0 to 14) by
/// Debian's tilemaker with its bundled config. Built once per test process into a temporary folder.
/// </summary>
public static class TilemakerPackage
{
    /// <summary>The Rossio, which the hand-drawn streets surround.</summary>
    public const double RossioLat = 38.7138, RossioLon = -9.1394;

    private static readonly Lazy<string> Built = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("memorywalk-tilemaker-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return Build(OsmFile, folder);
    });

    /// <summary>The hand-written OpenStreetMap file, beside the test assembly.</summary>
    public static string OsmFile => Path.Combine(AppContext.BaseDirectory, "streets", "rossio.osm");

    /// <summary>The package's path, built on first use.</summary>
    public static string MbTiles => Built.Value;

    /// <summary>The blob of one tile of an MBTiles file as stored (MBTiles counts rows from the south), read straight from its SQLite.</summary>
    public static byte[] ReadTile(string mbtiles, TileId id)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = mbtiles, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT tile_data FROM tiles WHERE zoom_level = $z AND tile_column = $x AND tile_row = $row";
        command.Parameters.AddWithValue("$z", id.Z);
        command.Parameters.AddWithValue("$x", id.X);
        command.Parameters.AddWithValue("$row", (1 << id.Z) - 1 - id.Y);
        return command.ExecuteScalar() as byte[] ?? throw new InvalidOperationException($"{mbtiles} has no tile {id}.");
    }

    /// <summary>Turns NAME.osm (which must give its bounds) into NAME.mbtiles in <paramref name="folder"/>; throws with the tools' own words when they fail.</summary>
    public static string Build(string osmFile, string folder)
    {
        var (config, process) = TilemakerConfig(folder);
        var name = Path.GetFileNameWithoutExtension(osmFile);
        var pbf = Path.Combine(folder, name + ".osm.pbf");
        var mbtiles = Path.Combine(folder, name + ".mbtiles");
        Run(folder, "osmium", "cat", "--overwrite", osmFile, "-o", pbf);
        // tilemaker looks for the config's shapefiles (coastline, land cover) in its working folder; without them it writes the OSM data only.
        Run(folder, "tilemaker", "--input", pbf, "--output", mbtiles, "--config", config, "--process", process);
        return mbtiles;
    }

    /// <summary>The OpenMapTiles config and Lua profile that Debian ships with tilemaker (compressed or not).</summary>
    private static (string Config, string Process) TilemakerConfig(string folder)
    {
        string[] places = ["/usr/share/doc/tilemaker/examples", "/usr/share/tilemaker"];
        string Find(string name)
        {
            foreach (var place in places)
            {
                var plain = Path.Combine(place, name);
                if (File.Exists(plain)) return plain;
                if (File.Exists(plain + ".gz"))
                {
                    var copy = Path.Combine(folder, name);
                    using var gz = new GZipStream(File.OpenRead(plain + ".gz"), CompressionMode.Decompress);
                    using var output = File.Create(copy);
                    gz.CopyTo(output);
                    return copy;
                }
            }
            throw new InvalidOperationException($"tilemaker's {name} is not in {string.Join(" or ", places)}: install tilemaker (./test does).");
        }
        return (Find("config-openmaptiles.json"), Find("process-openmaptiles.lua"));
    }

    private static void Run(string folder, string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{tool} is not installed (Debian: osmium-tool and tilemaker; ./test installs them): {e.Message}", e);
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException($"{tool} did not finish within two minutes.");
            }
            if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({process.ExitCode}): {errors.Result}{output.Result}");
        }
    }
}
