using System.Diagnostics;
using System.Text.Json;

namespace MemoryWalk.Platform.Tests.Map.Packages;

/// <summary>
/// The npm <c>pmtiles</c> package, the format's own reader, installed once into a temporary folder
/// and run with node, so our reader and our test writer are checked against an outside one.
/// </summary>
internal static class NodePmTiles
{
    public const string Version = "4.5.0";

    private static readonly string Folder = Path.Combine(Path.GetTempPath(), $"memorywalk-npm-pmtiles-{Version}");

    private static readonly Lazy<string?> Missing = new(Install);

    /// <summary>Why the check cannot run here, or none when it can.</summary>
    public static string? Unavailable => Missing.Value;

    private const string Script = """
        import { PMTiles } from "pmtiles";
        import { open, readFile } from "node:fs/promises";
        import { createHash } from "node:crypto";
        const [file, list] = process.argv.slice(2);
        const handle = await open(file);
        const source = {
          getKey: () => file,
          getBytes: async (offset, length) => {
            const buffer = Buffer.alloc(length);
            const { bytesRead } = await handle.read(buffer, 0, length, offset);
            return { data: buffer.buffer.slice(buffer.byteOffset, buffer.byteOffset + bytesRead) };
          },
        };
        const pmtiles = new PMTiles(source);
        const h = await pmtiles.getHeader();
        const tiles = {};
        for (const [z, x, y] of JSON.parse(await readFile(list, "utf8"))) {
          const tile = await pmtiles.getZxy(z, x, y);
          tiles[`${z}/${x}/${y}`] = tile ? createHash("sha256").update(Buffer.from(tile.data)).digest("hex") : null;
        }
        const metadata = await pmtiles.getMetadata();
        console.log(JSON.stringify({ minZoom: h.minZoom, maxZoom: h.maxZoom, tileType: h.tileType,
          bounds: [h.minLon, h.minLat, h.maxLon, h.maxLat], attribution: metadata.attribution ?? "", tiles }));
        """;

    /// <summary>What npm's reader makes of the file: the header's zooms, type and bounds, the credit, and each asked tile's SHA-256 (none where it has no tile).</summary>
    public static Reading Read(string file, IEnumerable<(int Z, int X, int Y)> tiles)
    {
        var list = Path.Combine(Folder, $"tiles-{Guid.NewGuid():N}.json");
        File.WriteAllText(list, JsonSerializer.Serialize(tiles.Select(t => new[] { t.Z, t.X, t.Y })));
        try
        {
            var (code, output) = Run("node", [Path.Combine(Folder, "read.mjs"), file, list]);
            Assert.True(code == 0, "node's pmtiles reader failed: " + output);
            return JsonSerializer.Deserialize<Reading>(output, new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        }
        finally
        {
            File.Delete(list);
        }
    }

    public sealed record Reading(int MinZoom, int MaxZoom, int TileType, double[] Bounds, string Attribution, Dictionary<string, string?> Tiles);

    private static string? Install()
    {
        if (!Exists("node") || !Exists("npm")) return "node and npm are not installed";
        var module = Path.Combine(Folder, "node_modules", "pmtiles", "package.json");
        if (!File.Exists(module))
        {
            Directory.CreateDirectory(Folder);
            var (code, output) = Run("npm", ["install", "--prefix", Folder, "--no-audit", "--no-fund", "--silent", $"pmtiles@{Version}"]);
            if (code != 0 || !File.Exists(module)) return $"npm could not install pmtiles@{Version}: {output.Trim()}";
        }
        File.WriteAllText(Path.Combine(Folder, "read.mjs"), Script);
        return null;
    }

    private static bool Exists(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, program)));

    private static (int Code, string Output) Run(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{program} did not finish within two minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>A test that needs npm's pmtiles reader: skipped, with the reason, where it cannot be installed.</summary>
public sealed class NodePmTilesFactAttribute : FactAttribute
{
    public NodePmTilesFactAttribute()
    {
        if (NodePmTiles.Unavailable is { } reason) Skip = reason;
    }
}
