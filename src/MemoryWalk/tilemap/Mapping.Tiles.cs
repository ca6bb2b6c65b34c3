using System.Collections;
using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Tilemap;

// Loading one tile: from the tile_*.jpg cache when it is there, else from the tile source, saved
// to the cache and the cache trimmed; then shown and registered in the tile table.
public sealed partial class Mapping
{
    /// <summary>100 MiB of cached tiles.</summary>
    public const long CacheLimit = 104857600;

    private const int JpegQuality = 85;

    private readonly HashSet<string> _gridKeys = [];
    private int _gridGeneration;
    private DataFiles? _files;

    private DataFiles Files => _files ??= new DataFiles(dataFolder);

    /// <summary>"{zoom}_{x}_{y}", the numbers in their log text form: 15_15532_12560, 15_3.7_-3.7.</summary>
    public static string TileKey(int zoom, float x, float y) => $"{TextForm.Of(zoom)}_{TextForm.Of(x)}_{TextForm.Of(y)}";

    /// <summary>The routine that loads and shows one tile at <paramref name="position"/>; the caller starts it.</summary>
    internal IEnumerator DownloadTile(float x, float y, int zoom, Vector2 position)
    {
        var key = TileKey(zoom, x, y);
        if (activeTiles.TryGetValue(key, out var shown))
        {
            shown.Transform.LocalPosition = new Vector3(position, 0f);
            yield break;
        }
        var generation = _gridGeneration;
        var file = "tile_" + key + ".jpg";
        var image = ReadCachedTile(file);
        if (image is null)
        {
            var response = tiles.Fetch(zoom, (int)x, (int)y);
            yield return new WaitUntil(() => response.IsDone);
            if (!response.Succeeded)
            {
                Log.Warning("Tile download failed: " + response.Error);
                yield break;
            }
            // The copy and the encoding take milliseconds: off the main thread, while frames go on.
            var decoded = response.Image!;
            var copy = Task.Run(() => OpaqueCopy(decoded));
            var save = copy.ContinueWith(c => Files.Write(file, ImageCodec.EncodeJpeg(c.Result, JpegQuality)), TaskScheduler.Default);
            yield return new WaitUntil(() => save.IsCompleted);
            if (save.Exception?.InnerException is { } failure) Log.Warning($"Tile {key} was not cached: {failure.Message}");
            else EnforceCacheLimit(CacheLimit);
            image = copy.Result;
            image.Name = "Tile_" + key;

            // A rebuild came while this tile was on its way: show it only where the grid now wants it.
            if (activeTiles.ContainsKey(key) || (generation != _gridGeneration && !_gridKeys.Contains(key)))
            {
                image.Release();
                yield break;
            }
            if (generation != _gridGeneration) position = GridPosition(x, y);
        }

        var tile = SceneNode.CopyOf(tilePrefab, Node);
        tile.Transform.Position = new Vector3(position, 0f);
        tile.Transform.Rotation = Quaternion.Identity;
        tile.Name = "Tile_" + key;
        tile.SetActive(true);
        // Pinned at its north-west corner, where the map frame puts the tile's whole number: a
        // centred tile would sit half a tile off the pins and points it holds.
        tile.GetComponent<SpriteRenderer>()!.Sprite = new Sprite(image, new PixelRect(0, 0, image.Width, image.Height), new Vector2(0f, 1f), 100f);
        activeTiles.Add(key, tile);
    }

    /// <summary>Deletes the least recently accessed tile_*.jpg files until the rest fit in <paramref name="maxBytes"/>.</summary>
    public void EnforceCacheLimit(long maxBytes)
    {
        List<DataFile> files;
        try
        {
            files = Files.List("tile_*.jpg");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The tile cache could not be listed: {e.Message}");
            return;
        }
        long total = 0;
        foreach (var f in files) total += f.Size;
        if (total <= maxBytes) return;

        files.Sort(static (a, b) => a.LastAccessUtc.CompareTo(b.LastAccessUtc));
        foreach (var f in files)
        {
            try
            {
                Files.Delete(f.Name);
                total -= f.Size;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cached tile {f.Name} could not be deleted: {e.Message}");
            }
            if (total <= maxBytes) break;
        }
        Log.Info("Tile cache cleaned.");
    }

    /// <summary>The cached tile, or none: a file that cannot be read or decoded is fetched again, never shown as garbage.</summary>
    private Texture2D? ReadCachedTile(string file)
    {
        byte[] bytes;
        try
        {
            if (!Files.Exists(file)) return null;
            bytes = Files.Read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cached tile {file} could not be read, fetching it again: {e.Message}");
            return null;
        }
        var texture = new Texture2D(2, 2);
        if (ImageCodec.DecodeInto(texture, bytes)) return texture;

        Log.Warning($"Cached tile {file} does not decode; deleting it and fetching it again.");
        try
        {
            Files.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cached tile {file} could not be deleted: {e.Message}");
        }
        return null;
    }

    /// <summary>The image's colours with every pixel opaque: the cache keeps RGB, no alpha.</summary>
    private static Texture2D OpaqueCopy(DecodedImage decoded)
    {
        var rgba = (byte[])decoded.Rgba.Clone();
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var texture = new Texture2D(decoded.Width, decoded.Height);
        texture.Replace(decoded.Width, decoded.Height, rgba);
        return texture;
    }

    private static void Discard(SceneNode tile)
    {
        tile.GetComponent<SpriteRenderer>()?.Sprite?.Texture.Release();
        tile.Destroy();
    }
}
