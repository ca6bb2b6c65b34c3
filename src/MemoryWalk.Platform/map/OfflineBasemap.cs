using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Render;
using SkiaSharp;


namespace MemoryWalk.Platform.Map;

/// <summary>
/// The built-in tile source: land and water drawn in-process from the shipped shore data, with a
/// faint grid so a pan is visible over open water. Needs no network and is the maps' default.
/// </summary>
public sealed class OfflineBasemap : TileSource
{
    public const int TilePixels = 256;

    public static readonly Color WaterColor = Color.FromBytes(0xA7, 0xC4, 0xD2);
    public static readonly Color LandColor = Color.FromBytes(0xF1, 0xEC, 0xE2);

    private static readonly SKColor Water = Sk(WaterColor);
    private static readonly SKColor Land = Sk(LandColor);
    private static readonly SKColor Shore = new(0x8E, 0xAE, 0xBE);
    // Past the shipped data's edge: neither land nor water, so nobody mistakes it for either.
    private static readonly SKColor Beyond = new(0xE4, 0xE0, 0xD8);
    private static readonly SKColor Grid = new(0x5A, 0x50, 0x46, 0x16);

    private readonly BasemapLand _land;

    public OfflineBasemap(BasemapLand? land = null) => _land = land ?? BasemapLand.Lisbon;

    public override string Attribution => _land.Attribution;

    public override int MaxZoom => 20;

    public override string CacheKey => "offline-lisbon";

    public override Task<TileAnswer> RequestAsync(TileId id, CacheValidators? validators, TimeProvider clock, CancellationToken cancel) =>
        Task.Run(() => TileAnswer.Of(Render(id)), cancel);

    /// <summary>Draws one 256-pixel tile.</summary>
    public DecodedImage Render(TileId id)
    {
        var info = new SKImageInfo(TilePixels, TilePixels, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            var (ox, oy) = id.Origin;
            var scale = TilePixels / id.Size;
            SKPoint ToPixel((double X, double Y) p) => new((float)((p.X - ox) * scale), (float)((p.Y - oy) * scale));

            canvas.Clear(Beyond);
            var e = _land.Extent;
            var covered = SKRect.Create(ToPixel((e.MinX, e.MinY)), new SKSize((float)((e.MaxX - e.MinX) * scale), (float)((e.MaxY - e.MinY) * scale)));
            using (var water = new SKPaint { Color = Water, IsAntialias = false }) canvas.DrawRect(covered, water);

            using var shore = new SKPath { FillType = SKPathFillType.EvenOdd };
            foreach (var ring in _land.Rings)
            {
                if (!Overlaps(ring, ox, oy, id.Size)) continue;
                shore.MoveTo(ToPixel(ring[0]));
                for (var i = 1; i < ring.Length; i++) shore.LineTo(ToPixel(ring[i]));
                shore.Close();
            }
            canvas.Save();
            canvas.ClipRect(covered);
            using (var land = new SKPaint { Color = Land, IsAntialias = true }) canvas.DrawPath(shore, land);
            using (var line = new SKPaint { Color = Shore, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f }) canvas.DrawPath(shore, line);
            canvas.Restore();

            // Four grid cells a tile at every zoom, so the texture moves with the map wherever one looks.
            using var grid = new SKPaint { Color = Grid, StrokeWidth = 1f, IsAntialias = false };
            for (var i = 0; i < 4; i++)
            {
                var at = i * TilePixels / 4 + 0.5f;
                canvas.DrawLine(at, 0, at, TilePixels, grid);
                canvas.DrawLine(0, at, TilePixels, at, grid);
            }
        }
        return new DecodedImage(TilePixels, TilePixels, bitmap.Bytes);
    }

    private static SKColor Sk(Color c) => new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    private static bool Overlaps((double X, double Y)[] ring, double ox, double oy, double size)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var (x, y) in ring)
        {
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        return maxX >= ox && minX <= ox + size && maxY >= oy && minY <= oy + size;
    }
}
