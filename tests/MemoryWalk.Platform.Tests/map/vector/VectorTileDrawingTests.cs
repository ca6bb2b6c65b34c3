using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Vector;
using MemoryWalk.Platform.Render;
using SkiaSharp;
using static MemoryWalk.Platform.Tests.Map.Vector.FixtureTiles;

namespace MemoryWalk.Platform.Tests.Map.Vector;

/// <summary>Tiles that tilemaker made from the hand-drawn streets around the Rossio, drawn and read back by pixels.</summary>
public sealed class VectorTileDrawingTests
{
    private static readonly VectorTileRenderer Renderer = new();
    private static readonly VectorStyle Style = VectorStyle.Default;

    private static SKColor PaintColor(string name, bool line) =>
        Style.Paints.Single(p => p.Name == name) is var p && line ? p.Line!.Value : p.Fill!.Value;

    [Theory]
    // The middle of Rua de São Nicolau, straight from west to east; the river off the Baixa; inside the
    // garden, beside its path; inside a city block of the Baixa; open land north-east of the Rossio; the
    // railway tunnel out of the Rossio, faint; the metro line underground, not drawn.
    [InlineData(38.7117, -9.13725, "road-minor", true)]
    [InlineData(38.7040, -9.1400, "water", false)]
    [InlineData(38.7158, -9.1449, "green", false)]
    [InlineData(38.71235, -9.13910, "building", false)]
    [InlineData(38.7175, -9.1370, null, false)]
    [InlineData(38.715225, -9.142725, "tunnel", true)]
    [InlineData(38.7162, -9.1345, null, false)]
    public void Each_feature_is_drawn_where_its_coordinates_say(double latitude, double longitude, string? paint, bool line)
    {
        var expected = paint is null ? Style.Land : PaintColor(paint, line);
        // The map's water is the built-in basemap's, so the two agree where they meet.
        if (paint == "water") Assert.Equal(OfflineBasemap.WaterColor, Color.FromBytes(expected.Red, expected.Green, expected.Blue));
        foreach (var pixels in new[] { 256, 512 })
        {
            foreach (var zoom in new[] { 14, 16 })
            {
                var (tile, x, y) = Locate(latitude, longitude, zoom, pixels);
                var image = Renderer.Draw(SourceOf(tile), Blob(SourceOf(tile)), tile, pixels, labels: false).Image;
                // A thin line may cover its own pixel only in part: one of the pixels around it is wholly the line's.
                var around = line ? 1 : 0;
                var seen = Enumerable.Range(-around, 2 * around + 1).SelectMany(dy => Enumerable.Range(-around, 2 * around + 1).Select(dx => Pixel(image, Math.Clamp(x + dx, 0, pixels - 1), Math.Clamp(y + dy, 0, pixels - 1))));
                Assert.True(seen.Any(p => Near(p, expected)), $"{paint ?? "land"} at z{zoom}, {pixels} px: saw {Pixel(image, x, y)} at ({x}, {y}) in {tile}, not {expected}");
            }
        }
    }

    [Theory]
    // A z14 tile drawn as itself, and as its children one to three levels closer.
    [InlineData(14, 256)]
    [InlineData(15, 256)]
    [InlineData(16, 256)]
    [InlineData(17, 256)]
    [InlineData(17, 512)]
    public void An_over_zoomed_street_keeps_the_width_its_zoom_gives(int zoom, int pixels)
    {
        var (tile, x, y) = Locate(38.7117, -9.13725, zoom, pixels);
        var image = Renderer.Draw(SourceOf(tile), Blob(SourceOf(tile)), tile, pixels, labels: false).Image;

        // Down the column through the street: everything that is not land is the street and its casing.
        int top = y, bottom = y;
        while (top > 0 && !Near(Pixel(image, x, top - 1), Style.Land, 2)) top--;
        while (bottom < pixels - 1 && !Near(Pixel(image, x, bottom + 1), Style.Land, 2)) bottom++;
        var minor = Style.Paints.Single(p => p.Name == "road-minor");
        var expected = (minor.Width.At(zoom) + 2 * minor.CasingWidth.At(zoom)) * pixels / 256f;
        Assert.InRange(bottom - top + 1, expected - 1.5, expected + 2);
    }

    [Fact]
    public void A_streets_name_is_drawn_along_it()
    {
        // Rua de São Nicolau runs straight along 38.7117; at z17 its tiles have room for the name.
        var (tile, x, y) = Locate(38.7117, -9.13725, 17, 512);
        var blob = Blob(SourceOf(tile));
        var named = Renderer.Draw(SourceOf(tile), blob, tile, 512, labels: true).Image;
        var bare = Renderer.Draw(SourceOf(tile), blob, tile, 512, labels: false).Image;

        int Ink(DecodedImage image)
        {
            var count = 0;
            for (var py = y - 6; py <= y + 6; py++)
            {
                for (var px = 0; px < 512; px++)
                {
                    if (IsInk(Pixel(image, px, py))) count++;
                }
            }
            return count;
        }
        Assert.Equal(0, Ink(bare));
        Assert.True(Ink(named) > 150, $"only {Ink(named)} pixels of ink along the street");
    }

    public static TheoryData<int, int> LabelledZooms => new() { { 14, 256 }, { 15, 256 }, { 16, 256 }, { 16, 512 }, { 17, 512 } };

    [Theory]
    [MemberData(nameof(LabelledZooms))]
    public void No_label_overlaps_another_or_crosses_a_tile_edge(int zoom, int pixels)
    {
        var placed = 0;
        foreach (var source in At(MaxZoom))
        {
            var blob = Blob(source);
            var k = 1 << (zoom - MaxZoom);
            for (var dx = 0; dx < k; dx++)
            {
                for (var dy = 0; dy < k; dy++)
                {
                    var tile = new TileId(zoom, source.X * k + dx, source.Y * k + dy);
                    var (named, labels) = Renderer.Draw(source, blob, tile, pixels, labels: true);
                    var bare = Renderer.Draw(source, blob, tile, pixels, labels: false).Image;
                    placed += labels.Count;
                    foreach (var box in labels.SelectMany(l => l.Boxes))
                        Assert.True(box.Left >= 0 && box.Top >= 0 && box.Right <= pixels && box.Bottom <= pixels, $"{tile}: label box {box} leaves the tile");
                    for (var i = 0; i < labels.Count; i++)
                    {
                        for (var j = i + 1; j < labels.Count; j++)
                        {
                            Assert.False(labels[i].Boxes.Any(a => labels[j].Boxes.Any(b => a.IntersectsWith(b))), $"{tile}: {labels[i].Text} and {labels[j].Text} overlap");
                        }
                    }
                    // By pixels too: along every edge the named tile is the bare one, so nothing of a name reaches a neighbour.
                    for (var e = 0; e < pixels; e++)
                    {
                        foreach (var (px, py) in new[] { (e, 0), (e, 1), (e, pixels - 2), (e, pixels - 1), (0, e), (1, e), (pixels - 2, e), (pixels - 1, e) })
                            Assert.True(Pixel(named, px, py) == Pixel(bare, px, py), $"{tile}: a label touches the edge at ({px}, {py})");
                    }
                }
            }
        }
        Assert.True(placed > 0, "no label placed at all");
    }

    [Fact]
    public void Tiles_drawn_on_many_threads_at_once_are_the_tiles_drawn_one_by_one()
    {
        var (tile, _, _) = Locate(38.7117, -9.13725, 16, 256);
        var blob = Blob(SourceOf(tile));
        var alone = Renderer.Render(SourceOf(tile), blob, tile, 256).Rgba;
        var together = new byte[16][];
        Parallel.For(0, together.Length, i => together[i] = Renderer.Render(SourceOf(tile), blob, tile, 256).Rgba);
        Assert.All(together, rgba => Assert.Equal(alone, rgba));
    }
}
