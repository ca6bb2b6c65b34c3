using System.Collections;
using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Tilemap;

// Loading one tile: from memory when it was shown before, else from the tile_*.jpg cache when it
// is there, else from the tile source, saved to the cache and the cache trimmed; then shown and
// registered in the tile table. Files, decoding and requests run on workers; one load per key
// serves every grid that asks for it while it runs.
public sealed partial class Mapping
{
    /// <summary>100 MiB of cached tiles.</summary>
    public const long CacheLimit = 104857600;

    /// <summary>
    /// The most a cached tile's file may hold: a JPEG of the largest tile taken (1024 × 1024) stays
    /// far below it, even of noise. Anything larger is no tile of ours and is not read.
    /// </summary>
    public const long MaxTileFileBytes = 4L * 1024 * 1024;

    private const int JpegQuality = 85;

    private readonly HashSet<string> _gridKeys = [];
    private readonly Dictionary<string, TileLoad> _loads = new(StringComparer.Ordinal);
    private readonly TileTextures _textures = new();
    private readonly WarningTally _tally = new();
    private int _gridGeneration;

    // Made when the component is created, before any worker reaches for them.
    private DataFiles _files = null!;
    private TileCacheIndex _index = null!;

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
        var file = "tile_" + key + ".jpg";
        if (_textures.TryGet(key, out var kept))
        {
            _index.Read(file);
            ShowTile(key, kept, position);
            yield break;
        }

        var generation = _gridGeneration;
        if (!_loads.TryGetValue(key, out var load) || load.Cancel.IsCancellationRequested)
            _loads[key] = load = StartLoad(key, file, zoom, x, y);
        yield return new WaitUntil(() => load.IsDone);
        var texture = Settle(key, load);
        if (texture is null || activeTiles.ContainsKey(key)) yield break;
        // A rebuild came while this tile was on its way: show it only where the grid now wants it.
        if (generation != _gridGeneration)
        {
            if (!_gridKeys.Contains(key)) yield break;
            position = GridPosition(x, y);
        }
        ShowTile(key, texture, position);
    }

    /// <summary>
    /// Deletes the least recently accessed tile_*.jpg files until the rest fit in
    /// <paramref name="maxBytes"/>, here and now; the folder is listed again first, so files made
    /// behind the map's back count too. The map's own trims run on a worker instead.
    /// </summary>
    public void EnforceCacheLimit(long maxBytes)
    {
        _index.Relist();
        Report(_index.Trim(maxBytes));
    }

    /// <summary>Cancels the loads no grid wants any more, down to their requests.</summary>
    private void CancelLoadsOutsideTheGrid()
    {
        foreach (var (key, load) in _loads)
        {
            if (!_gridKeys.Contains(key)) load.Cancel.Cancel();
        }
    }

    /// <summary>Keeps the tiles shown and, beside them, half as many again for the next rebuilds.</summary>
    private void TrimTextures()
    {
        var grid = (2 * tileRange + 1) * (2 * tileRange + 1);
        _textures.Trim(Math.Max(128, grid * 3 / 2), activeTiles.ContainsKey);
    }

    private void ShowTile(string key, Texture2D texture, Vector2 position)
    {
        var tile = SceneNode.CopyOf(tilePrefab, Node);
        tile.Transform.Position = new Vector3(position, 0f);
        tile.Transform.Rotation = Quaternion.Identity;
        tile.Name = "Tile_" + key;
        tile.SetActive(true);
        // Pinned at its north-west corner, where the map frame puts the tile's whole number: a
        // centred tile would sit half a tile off the pins and points it holds.
        tile.GetComponent<SpriteRenderer>()!.Sprite = new Sprite(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0f, 1f), 100f);
        activeTiles.Add(key, tile);
    }

    private TileLoad StartLoad(string key, string file, int zoom, float x, float y)
    {
        var cancel = new CancellationTokenSource();
        // Taken here: the worker must not walk the scene's tree for it.
        var scene = Scene;
        return new TileLoad(cancel, Task.Run(() => LoadAsync(scene, key, file, zoom, x, y, cancel.Token), cancel.Token));
    }

    /// <summary>The first routine to find the load done writes what it has to say and keeps its texture; every routine gets the texture.</summary>
    private Texture2D? Settle(string key, TileLoad load)
    {
        if (_loads.GetValueOrDefault(key) == load) _loads.Remove(key);
        if (load.Work.IsCanceled) return null;
        if (!load.Settled)
        {
            load.Settled = true;
            var loaded = load.Work.IsFaulted ? LoadedTile.Failed(load.Work.Exception!.GetBaseException().Message, []) : load.Work.Result;
            foreach (var (cause, line) in loaded.Warnings)
            {
                if (cause is null) Log.Warning(line);
                else _tally.Warn(Log, Time.Now, cause, line);
            }
            if (loaded.Failure is { } failure) DownloadFailed(failure);
            if (loaded.Texture is { } texture)
            {
                load.Texture = _textures.Put(key, texture);
                TrimTextures();
            }
        }
        return load.Texture;
    }

    /// <summary>The warning of a failed download, once per cause: the reason up to its particulars in parentheses.</summary>
    private void DownloadFailed(string reason)
    {
        var particulars = reason.IndexOf(" (", StringComparison.Ordinal);
        _tally.Warn(Log, Time.Now, "download: " + (particulars < 0 ? reason : reason[..particulars]), "Tile download failed: " + reason);
    }

    /// <summary>On the main thread, each frame: faults the source rides out, and the counts of causes whose minute is up.</summary>
    private void ReportTileFaults()
    {
        foreach (var reason in tiles.TakePassingFaults()) DownloadFailed(reason);
        _tally.Flush(Log, Time.Now);
    }

    private void Report(TileCacheIndex.Outcome outcome)
    {
        foreach (var warning in outcome.Warnings) Log.Warning(warning);
        if (outcome.Cleaned) Log.Info("Tile cache cleaned.");
    }

    /// <summary>On a worker: the tile from the disk cache, else from the source, saved to the cache.</summary>
    private async Task<LoadedTile> LoadAsync(Scene scene, string key, string file, int zoom, float x, float y, CancellationToken cancel)
    {
        var warnings = new List<(string?, string)>();
        try
        {
            if (ReadCachedTile(file, warnings) is { } cached) return LoadedTile.Of(TextureOf(cached.Width, cached.Height, cached.Rgba, key), warnings);

            var response = tiles.Fetch(zoom, (int)x, (int)y, cancel);
            await ((Task)response.Work).WaitAsync(cancel).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            cancel.ThrowIfCancellationRequested();
            if (!response.Succeeded) return LoadedTile.Failed(response.Cancelled ? "the tile source gave up on it" : response.Error, warnings);

            var texture = OpaqueCopy(response.Image!, key);
            try
            {
                var jpeg = ImageCodec.EncodeJpeg(texture, JpegQuality);
                _index.Write(file, jpeg);
                _index.TrimLater(CacheLimit, outcome => scene.Post(() => Report(outcome)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warnings.Add((null, $"Tile {key} was not cached: {e.Message}"));
            }
            return LoadedTile.Of(texture, warnings);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The worker's boundary: whatever went wrong is this tile's failure, never a lost task.
            return LoadedTile.Failed(e.Message, warnings);
        }
    }

    /// <summary>
    /// On a worker: the cached tile, or none. A file that cannot be read, is no regular file or is
    /// larger than a tile is fetched again; one that does not decode is deleted and fetched again,
    /// never shown as garbage. A read whose access time cannot be stamped still counts.
    /// </summary>
    private DecodedImage? ReadCachedTile(string file, List<(string?, string)> warnings)
    {
        if (!_index.Contains(file)) return null;
        byte[] bytes;
        try
        {
            bytes = _files.Read(file, MaxTileFileBytes, e => warnings.Add(("stamp: " + e.GetType().Name,
                $"The tile cache cannot note which tiles were read ({e.Message}); the least recently read may not be the first to go.")));
            _index.Read(file);
        }
        catch (FileNotFoundException)
        {
            _index.Deleted(file);
            return null;
        }
        catch (InvalidDataException e)
        {
            warnings.Add((null, $"Cached tile {file} is not read, fetching it again: {e.Message}"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.Add((null, $"Cached tile {file} could not be read, fetching it again: {e.Message}"));
            return null;
        }
        if (ImageCodec.TryDecode(bytes, TileSource.MaxTilePixels, out var image, out _)) return image;

        warnings.Add((null, $"Cached tile {file} does not decode; deleting it and fetching it again."));
        try
        {
            _files.Delete(file);
            _index.Deleted(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.Add((null, $"Cached tile {file} could not be deleted: {e.Message}"));
        }
        return null;
    }

    /// <summary>The image's colours with every pixel opaque: the cache keeps RGB, no alpha.</summary>
    private static Texture2D OpaqueCopy(DecodedImage decoded, string key)
    {
        var rgba = (byte[])decoded.Rgba.Clone();
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return TextureOf(decoded.Width, decoded.Height, rgba, key);
    }

    /// <summary>A tile's texture with its smaller levels made here, on the worker, so its upload makes none.</summary>
    private static Texture2D TextureOf(int width, int height, byte[] rgba, string key)
    {
        var texture = new Texture2D(width, height) { Name = "Tile_" + key };
        texture.Replace(width, height, rgba, MipChain.Build(width, height, rgba));
        return texture;
    }
}
