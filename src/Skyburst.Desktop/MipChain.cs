using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Skyburst.Desktop;

/// <summary>
/// A texture's smaller copies, made on the CPU, for trilinear filtering: each level down to 1 × 1 from the one before.
/// </summary>
/// <remarks>
/// Each texel of a level is the level above sampled bilinearly at the texel's centre, as a linear-filtered blit makes
/// it (what a driver's mipmap generation does): for an even size, the average of a 2 × 2 block. The driver would do
/// the same on the GPU, but software GL compiles a shader for it the first time, for each pixel format, at a
/// tenth of a second each, all of it in the first frame.
/// </remarks>
public static class MipChain
{
    /// <summary>The number of levels of a full chain: down to 1 × 1, halving each side (rounding down, never below 1).</summary>
    public static int Levels(int width, int height)
    {
        var n = 1;
        for (var s = Math.Max(width, height); s > 1; s /= 2) n++;
        return n;
    }

    /// <summary>
    /// A texture of <paramref name="image"/> (8 bits per channel, RGBA, RGB, grey and alpha, or grey) with its full
    /// chain; the image itself is left as it was. A texture with id 0 when it cannot be made.
    /// </summary>
    internal static unsafe Texture2D Load(Image image)
    {
        var chain = Build(image);
        if (chain.Data == null) return default;
        try
        {
            return Raylib.LoadTextureFromImage(chain);
        }
        finally
        {
            Raylib.UnloadImage(chain);
        }
    }

    /// <summary>
    /// The first level that drawing a picture of <paramref name="width"/> × <paramref name="height"/> at
    /// <paramref name="shownWidth"/> × <paramref name="shownHeight"/> samples with trilinear filtering: 0 at half its size
    /// or larger, 1 from half down to a quarter, and so on, by the side shrunk least; at most the last but one of
    /// <paramref name="levels"/>, so that what is uploaded from it on still has two levels to filter between (a picture
    /// growing from nothing is drawn at no size at first).
    /// </summary>
    public static int LevelFor(int width, int height, float shownWidth, float shownHeight, int levels)
    {
        var ratio = MathF.Min(width / MathF.Max(shownWidth, 1e-3f), height / MathF.Max(shownHeight, 1e-3f));
        if (!(ratio >= 2f)) return 0;
        return Math.Clamp((int)MathF.Floor(MathF.Log2(ratio)), 0, Math.Max(0, levels - 2));
    }

    /// <summary>Where level <paramref name="level"/> starts in a chain of a picture of this size (as <see cref="Build"/> lays it out), in bytes, and its size.</summary>
    public static (long Offset, int Width, int Height) Level(int width, int height, int channels, int level)
    {
        long offset = 0;
        for (var i = 0; i < level; i++)
        {
            offset += (long)width * height * channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return (offset, width, height);
    }

    /// <summary>
    /// A texture of the levels of <paramref name="chain"/> (made by <see cref="Build"/>) from <paramref name="level"/> on,
    /// which draws exactly as the whole chain does at any size that level covers (see <see cref="LevelFor"/>) for a
    /// fraction of the upload: half the size is a quarter of the bytes. Its <c>Width</c> and <c>Height</c> are the
    /// whole picture's, as the drawing code expects (texel coordinates are divided by them). Id 0 when it cannot be
    /// made; the chain is left as it was.
    /// </summary>
    internal static unsafe Texture2D LoadFrom(Image chain, int level)
    {
        var channels = Channels(chain.Format);
        if (channels == 0 || chain.Data == null || level < 0 || level >= chain.Mipmaps) return default;
        var (offset, w, h) = Level(chain.Width, chain.Height, channels, level);
        var part = new Image { Data = (byte*)chain.Data + offset, Width = w, Height = h, Mipmaps = chain.Mipmaps - level, Format = chain.Format };
        var texture = Raylib.LoadTextureFromImage(part);
        if (texture.Id == 0) return texture;
        texture.Width = chain.Width;
        texture.Height = chain.Height;
        return texture;
    }

    /// <summary>
    /// The pixels of <paramref name="image"/> followed by every smaller level, as one image with its mipmap count, which
    /// the caller frees with <c>UnloadImage</c>; no image (null data) when the format is not one of those above. Touches
    /// no graphics state, so it can run on any thread.
    /// </summary>
    internal static unsafe Image Build(Image image)
    {
        var channels = Channels(image.Format);
        if (channels == 0 || image.Width <= 0 || image.Height <= 0 || image.Data == null || image.Mipmaps != 1) return default;
        var levels = Levels(image.Width, image.Height);
        long total = 0;
        for (int i = 0, w = image.Width, h = image.Height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * channels;
        }
        if (total > int.MaxValue) return default;
        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (data == null) return default;
        var size = image.Width * image.Height * channels;
        new ReadOnlySpan<byte>(image.Data, size).CopyTo(new Span<byte>(data, size));
        var at = data;
        int sw = image.Width, sh = image.Height;
        for (var i = 1; i < levels; i++)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            var next = at + sw * sh * channels;
            Downsample(new ReadOnlySpan<byte>(at, sw * sh * channels), sw, sh, new Span<byte>(next, dw * dh * channels), dw, dh, channels);
            at = next;
            sw = dw;
            sh = dh;
        }
        return new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
    }

    /// <summary>One level from the one above: <paramref name="dst"/> is <paramref name="src"/> sampled bilinearly at each texel's centre.</summary>
    /// <remarks>
    /// The loops are compiled optimised from their first call: they run in the first frame, before tiered compilation
    /// would get to them.
    /// </remarks>
    public static unsafe void Downsample(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (sw < 1 || sh < 1 || dw < 1 || dh < 1 || src.Length < sw * sh * channels || dst.Length < dw * dh * channels)
        {
            throw new ArgumentException("the sizes do not match the buffers");
        }
        fixed (byte* s = src)
        fixed (byte* d = dst)
        {
            if (sw == dw * 2 && sh == dh * 2) Halve(s, sw, d, dw, dh, channels);
            else Resample(s, sw, sh, d, dw, dh, channels);
        }
    }

    /// <summary>Every centre falls between four texels with equal weights: their average, rounded.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void Halve(byte* src, int sw, byte* dst, int dw, int dh, int channels)
    {
        var stride = sw * channels;
        var o = dst;
        for (var y = 0; y < dh; y++)
        {
            var r0 = src + 2 * y * stride;
            var r1 = r0 + stride;
            for (var x = 0; x < dw; x++)
            {
                for (var c = 0; c < channels; c++)
                {
                    o[c] = (byte)((r0[c] + r0[c + channels] + r1[c] + r1[c + channels] + 2) >> 2);
                }
                r0 += 2 * channels;
                r1 += 2 * channels;
                o += channels;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void Resample(byte* src, int sw, int sh, byte* dst, int dw, int dh, int channels)
    {
        for (var y = 0; y < dh; y++)
        {
            var (y0, y1, wy) = Tap(y, sh, dh);
            for (var x = 0; x < dw; x++)
            {
                var (x0, x1, wx) = Tap(x, sw, dw);
                for (var c = 0; c < channels; c++)
                {
                    var top = src[(y0 * sw + x0) * channels + c] * (1f - wx) + src[(y0 * sw + x1) * channels + c] * wx;
                    var bottom = src[(y1 * sw + x0) * channels + c] * (1f - wx) + src[(y1 * sw + x1) * channels + c] * wx;
                    dst[(y * dw + x) * channels + c] = (byte)MathF.Round(top * (1f - wy) + bottom * wy);
                }
            }
        }
    }

    /// <summary>The two source texels around destination texel <paramref name="i"/>'s centre, and the weight of the second.</summary>
    private static (int First, int Second, float Weight) Tap(int i, int sourceSize, int destinationSize)
    {
        var at = (i + 0.5f) * sourceSize / destinationSize - 0.5f;
        if (at <= 0f) return (0, 0, 0f);
        var first = (int)at;
        if (first >= sourceSize - 1) return (sourceSize - 1, sourceSize - 1, 0f);
        return (first, first + 1, at - first);
    }

    private static int Channels(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedR8G8B8A8 => 4,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedGrayscale => 1,
        _ => 0,
    };
}
