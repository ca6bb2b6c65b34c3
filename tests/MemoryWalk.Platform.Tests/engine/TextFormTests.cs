using System.Globalization;
using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Platform.Tests.Engine;

public class TextFormTests
{
    [Theory]
    [InlineData("en-US", 38.685375f, "38.68538")]
    [InlineData("pt-PT", 38.685375f, "38,68538")]
    [InlineData("de-DE", -9.1394f, "-9,1394")]
    [InlineData("en-US", 15532f, "15532")]
    [InlineData("pt-PT", -2f, "-2")]
    [InlineData("en-US", 0.0001f, "0.0001")]
    public void FloatsUseSevenSignificantDigitsInTheDevicesCulture(string culture, float value, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, TextForm.Of(value));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("pt-PT")]
    [InlineData("fr-FR")]
    public void VectorsAndPositionsAlwaysUseAPoint(string culture)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal("(2.56, -5.12, 0.00)", TextForm.Of(new Vector3(2.56f, -5.12f, 0f)));
        Assert.Equal("(1.50, -0.25)", TextForm.Of(new Vector2(1.5f, -0.25f)));
        Assert.Equal("-9.14000,38.71000", new LatLon(38.71, -9.14).ToString());
        Assert.Equal("True", TextForm.Of(true));
        Assert.Equal("False", TextForm.Of(false));
    }

    [Fact]
    public void DoublesKeepFifteenSignificantDigits()
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal("38.7139123456789", TextForm.Of(38.71391234567891));
    }

    /// <summary>Switches the current culture for one test and puts it back.</summary>
    private sealed class CultureScope : IDisposable
    {
        private readonly CultureInfo _before = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

        public void Dispose() => CultureInfo.CurrentCulture = _before;
    }
}
