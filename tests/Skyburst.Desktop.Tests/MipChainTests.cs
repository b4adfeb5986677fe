namespace Skyburst.Desktop.Tests;

/// <summary>The mipmap levels made on the CPU: how many, and each texel from the level above.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 1, 2)]
    [InlineData(1, 7, 3)]
    [InlineData(180, 180, 8)]
    [InlineData(920, 300, 10)]
    [InlineData(2048, 1024, 12)]
    public void A_full_chain_goes_down_to_one_texel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
    }

    [Theory]
    // An even size: each texel is its 2 × 2 block's average, a half rounded up.
    [InlineData(new byte[] { 0, 0, 0, 1 }, 2, 2, 1, 1, new byte[] { 0 })]
    [InlineData(new byte[] { 0, 0, 1, 1 }, 2, 2, 1, 1, new byte[] { 1 })]
    [InlineData(new byte[] { 255, 255, 255, 254 }, 2, 2, 1, 1, new byte[] { 255 })]
    [InlineData(new byte[] { 10, 20, 200, 100, 30, 40, 0, 0 }, 4, 2, 2, 1, new byte[] { 25, 75 })]
    // One texel wide: only the rows are averaged.
    [InlineData(new byte[] { 8, 4, 100, 50 }, 1, 4, 1, 2, new byte[] { 6, 75 })]
    // An odd size: the texel centre falls between two texels of the level above (3 → 1: on the middle one).
    [InlineData(new byte[] { 0, 90, 255 }, 3, 1, 1, 1, new byte[] { 90 })]
    [InlineData(new byte[] { 0, 100, 0, 0, 200 }, 5, 1, 2, 1, new byte[] { 75, 50 })]
    public void Each_texel_samples_the_level_above_at_its_centre(byte[] src, int sw, int sh, int dw, int dh, byte[] expected)
    {
        var dst = new byte[dw * dh];
        MipChain.Downsample(src, sw, sh, dst, dw, dh, channels: 1);
        Assert.Equal(expected, dst);
    }

    [Fact]
    public void Channels_are_averaged_apart()
    {
        byte[] src =
        [
            255, 0, 0, 255, 0, 255, 0, 255,
            0, 0, 255, 0, 255, 255, 255, 0,
        ];
        var dst = new byte[4];
        MipChain.Downsample(src, 2, 2, dst, 1, 1, channels: 4);
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, dst);
    }

    [Theory]
    [InlineData(4, 2, 1, 1)]
    [InlineData(8, 2, 1, 1)]
    public void Buffers_smaller_than_their_sizes_are_refused(int srcLength, int sw, int dw, int dstLength)
    {
        Assert.Throws<ArgumentException>(() => MipChain.Downsample(new byte[srcLength], sw, 2, new byte[dstLength], dw, 1, channels: 2));
    }
}
