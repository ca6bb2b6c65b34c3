using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Tests.Map;

public sealed class OfflineBasemapTests
{
    [Theory]
    // The Tagus south of the Baixa, the Rossio, the estuary off Montijo, Almada across the river, the Atlantic off Cascais.
    [InlineData(38.700, -9.130, false)]
    [InlineData(38.7139, -9.1394, true)]
    [InlineData(38.750, -9.050, false)]
    [InlineData(38.675, -9.160, true)]
    [InlineData(38.660, -9.400, false)]
    [InlineData(38.760, -9.250, true)]
    // Along the redrawn north bank: mid-river off Belém, Alcântara, Xabregas and Parque das Nações; the
    // Jerónimos, Praça do Comércio's statue, Santa Apolónia station and the Gare do Oriente on land.
    [InlineData(38.686, -9.205, false)]
    [InlineData(38.692, -9.170, false)]
    [InlineData(38.722, -9.095, false)]
    [InlineData(38.770, -9.080, false)]
    [InlineData(38.6979, -9.2064, true)]
    [InlineData(38.7076, -9.1366, true)]
    [InlineData(38.7138, -9.1226, true)]
    [InlineData(38.7678, -9.0990, true)]
    public void The_basemap_draws_land_and_water_where_they_are(double latitude, double longitude, bool land)
    {
        foreach (var zoom in new[] { 12, 16 })
        {
            var (x, y) = WebMercator.Project(new LatLon(latitude, longitude));
            var n = 1 << zoom;
            var tile = new TileId(zoom, (int)(x * n), (int)(y * n));
            var image = new OfflineBasemap().Render(tile);
            var px = (int)((x * n - tile.X) * image.Width);
            var py = (int)((y * n - tile.Y) * image.Height);
            var i = (py * image.Width + px) * 4;
            var seen = Color.FromBytes(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);

            // Nearer one palette colour than the other: a grid line or the shore may tint the pixel.
            var nearerLand = Distance(seen, OfflineBasemap.LandColor) < Distance(seen, OfflineBasemap.WaterColor);
            Assert.True(nearerLand == land, $"{tile} shows {seen} at ({latitude}, {longitude})");
        }
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Fact]
    public void The_basemap_covers_every_site_of_the_tour_and_credits_OpenStreetMap()
    {
        var land = BasemapLand.Lisbon;
        var (west, north) = WebMercator.Project(new LatLon(38.72, -9.18));
        var (east, south) = WebMercator.Project(new LatLon(38.61, -8.92));

        Assert.True(land.Extent.MinX < west && land.Extent.MaxX > east && land.Extent.MinY < north && land.Extent.MaxY > south);
        Assert.Equal("© OpenStreetMap contributors", land.Attribution);
    }
}
