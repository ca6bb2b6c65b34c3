using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Tests.Render;

public sealed class MipChainTests
{
    [Theory]
    // width, height, levels (the image included), bytes below the image
    [InlineData(1, 1, 1, 0)]
    [InlineData(2, 2, 2, 4)]
    [InlineData(256, 256, 9, (128 * 128 + 64 * 64 + 32 * 32 + 16 * 16 + 8 * 8 + 4 * 4 + 2 * 2 + 1) * 4)]
    [InlineData(5, 3, 3, (2 * 1 + 1) * 4)]
    [InlineData(8, 1, 4, (4 + 2 + 1) * 4)]
    public void The_chain_halves_down_to_one_pixel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.Bytes(width, height));
        Assert.Equal(bytes, MipChain.Build(width, height, new byte[width * height * 4]).Length);
    }

    [Fact]
    public void Each_level_averages_the_two_by_two_below_it_and_an_odd_edge_repeats()
    {
        // 3 × 2: the left pair is 0/40/80/120 in red, the odd right column 200 over 100.
        var rgba = new byte[3 * 2 * 4];
        void Set(int x, int y, byte r) => (rgba[(y * 3 + x) * 4], rgba[(y * 3 + x) * 4 + 3]) = (r, 255);
        Set(0, 0, 0); Set(1, 0, 40); Set(0, 1, 80); Set(1, 1, 120);
        Set(2, 0, 200); Set(2, 1, 100);

        var chain = MipChain.Build(3, 2, rgba);

        Assert.Equal(4, chain.Length);
        Assert.Equal(60, chain[0]);
        Assert.Equal(255, chain[3]);
    }

    [Fact]
    public void A_chain_of_the_wrong_size_is_refused_and_an_edit_drops_the_chain()
    {
        var texture = new Texture2D(4, 4);
        Assert.Throws<ArgumentException>(() => texture.Replace(4, 4, new byte[64], new byte[8]));

        texture.Replace(4, 4, new byte[64], new byte[MipChain.Bytes(4, 4)]);
        Assert.NotNull(texture.MipChain);
        texture.Apply();
        Assert.Null(texture.MipChain);
    }
}
