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
    // At half its size or larger a picture samples its first level; each halving further, one level down.
    [InlineData(920, 300, 920f, 300f, 10, 0)]
    [InlineData(920, 300, 461f, 150f, 10, 0)]
    [InlineData(920, 300, 460f, 150f, 10, 1)]
    [InlineData(128, 128, 40f, 40f, 8, 1)]
    [InlineData(128, 128, 31f, 31f, 8, 2)]
    [InlineData(128, 128, 400f, 400f, 8, 0)]
    // Stretched one way and shrunk the other: the side shrunk least decides.
    [InlineData(64, 8, 27f, 1024f, 7, 0)]
    // Never past the last two levels, and a draw of no number at all shrinks nothing away.
    [InlineData(16, 16, 0.1f, 0.1f, 5, 3)]
    [InlineData(100, 100, 0f, 0f, 7, 5)]
    [InlineData(2, 2, 0f, 0f, 2, 0)]
    [InlineData(100, 100, float.NaN, 10f, 7, 0)]
    [InlineData(100, 100, 10f, 10f, 1, 0)]
    public void A_picture_drawn_smaller_samples_from_the_level_its_size_calls_for(int width, int height, float shownWidth, float shownHeight, int levels, int expected)
    {
        Assert.Equal(expected, MipChain.LevelFor(width, height, shownWidth, shownHeight, levels));
    }

    [Theory]
    [InlineData(4, 2, 4, 0, 0L, 4, 2)]
    [InlineData(4, 2, 4, 1, 32L, 2, 1)]
    [InlineData(4, 2, 4, 2, 40L, 1, 1)]
    [InlineData(4, 2, 4, 3, 44L, 1, 1)]
    [InlineData(920, 300, 4, 1, 1_104_000L, 460, 150)]
    [InlineData(920, 300, 4, 2, 1_380_000L, 230, 75)]
    [InlineData(2048, 512, 2, 1, 2_097_152L, 1024, 256)]
    public void Each_level_starts_where_the_levels_above_it_end(int width, int height, int channels, int level, long offset, int levelWidth, int levelHeight)
    {
        Assert.Equal((offset, levelWidth, levelHeight), MipChain.Level(width, height, channels, level));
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
