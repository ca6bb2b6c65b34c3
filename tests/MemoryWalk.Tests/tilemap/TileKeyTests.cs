using System.Globalization;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Tilemap;

public class TileKeyTests
{
    [Theory]
    [InlineData(15, 15532f, 12560f, "en-GB", "15_15532_12560")]
    [InlineData(15, 3f, -2f, "en-GB", "15_3_-2")]
    [InlineData(15, 3.7f, -3.7f, "en-GB", "15_3.7_-3.7")]
    [InlineData(15, 3.7f, -3.7f, "pt-PT", "15_3,7_-3,7")]
    // Seven significant digits, as every float of the log.
    [InlineData(15, 15532.576f, 0f, "en-GB", "15_15532.58_0")]
    public void AKeyIsTheZoomAndTheTileNumbersInTheirTextForm(int zoom, float x, float y, string culture, string key)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(key, Mapping.TileKey(zoom, x, y));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
