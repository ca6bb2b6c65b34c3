using System.Net;
using System.Text.RegularExpressions;

namespace MemoryWalk.Platform.Map.Packages;

/// <summary>
/// An offline map package a visitor brings, opened read-only: its tiles by XYZ id, straight from
/// the file, and what its metadata says (tile type, zoom levels, bounds, credit). Safe to read
/// from several threads at once.
/// </summary>
public abstract partial class TilePackage : IDisposable
{
    /// <summary>The forms <c>--tiles FILE</c> accepts, for messages.</summary>
    public const string AcceptedForms = "an MBTiles 1.3 file (FILE.mbtiles) or a PMTiles version 3 file (FILE.pmtiles)";

    /// <summary>A tile is some kilobytes; past this it is no tile, only memory.</summary>
    public const int MaxTileBytes = 16 * 1024 * 1024;

    protected TilePackage(string path) => Path = path;

    public string Path { get; }

    /// <summary>The file's name, as warnings name it.</summary>
    public string FileName => System.IO.Path.GetFileName(Path);

    public abstract PackageTileType TileType { get; }

    /// <summary>The type as the package names it ("png", "pbf", "avif"), for a warning about a type the map cannot draw.</summary>
    public abstract string TileTypeName { get; }

    public abstract int MinZoom { get; }

    public abstract int MaxZoom { get; }

    public abstract GeoBounds Bounds { get; }

    /// <summary>The credit the package's metadata gives, as plain text; empty when it gives none.</summary>
    public abstract string Attribution { get; }

    public static bool IsPackagePath(string path) =>
        path.EndsWith(".mbtiles", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".pmtiles", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Opens a package by its file name's ending. Throws <see cref="InvalidDataException"/> with a
    /// short reason ("it is not an SQLite file") when the file is missing, unreadable or no package.
    /// </summary>
    public static TilePackage Open(string path)
    {
        if (!IsPackagePath(path)) throw new InvalidDataException("its name ends neither in .mbtiles nor in .pmtiles");
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder");
        if (!File.Exists(path)) throw new InvalidDataException("there is no such file");
        try
        {
            return path.EndsWith(".mbtiles", StringComparison.OrdinalIgnoreCase) ? MbTilesPackage.OpenFile(path) : PmTilesPackage.OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"it cannot be read ({e.Message})", e);
        }
    }

    /// <summary>
    /// The tile's bytes as stored (gzip-compressed or not), or none when the package has no tile
    /// there. Throws <see cref="InvalidDataException"/> for a damaged package and
    /// <see cref="IOException"/> when the file cannot be read.
    /// </summary>
    public abstract byte[]? ReadTile(TileId id);

    public abstract void Dispose();

    /// <summary>Packages carry their credit as HTML links; the map shows their text.</summary>
    protected static string PlainText(string? html)
    {
        if (string.IsNullOrWhiteSpace(html)) return "";
        var text = WebUtility.HtmlDecode(Tags().Replace(html, " "));
        return Spaces().Replace(text, " ").Trim();
    }

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tags();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
