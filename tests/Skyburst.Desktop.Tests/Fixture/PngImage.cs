/*
 * Turns PNG bytes into one array of RGBA bytes and answers colour questions about it. Load reads a
 * file and hands it to Decode, which gathers the chunks, inflates the joined image data, undoes
 * each row's filter and widens the colour types it accepts to four bytes a pixel. The constructor
 * keeps that array and no method here changes it afterwards, so the queries can run in any order.
 * Crop copies a region into a new picture, so measuring part of a window is a crop followed by a
 * query.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Skyburst.Desktop.Tests.Fixture;

/// <summary>
/// A decoded PNG picture as 8-bit RGBA, with the few questions the window tests ask of a region: how many colours,
/// how much of it is near one colour, its average.
/// </summary>
/// <remarks>Reads 8-bit greyscale, RGB, palette, grey+alpha and RGBA files without interlacing: what ImageMagick and raylib write.</remarks>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private readonly byte[] _rgba;

    /// <summary>
    /// The array is kept, not copied. It must hold width * height * 4 bytes, row after row from the
    /// top, because Pixel and Crop compute their offsets from Width.
    /// </summary>
    public PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // In a picture 10 wide, pixel (3, 2) starts at byte (2 * 10 + 3) * 4 = 92.
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public PngImage Crop(int x, int y, int w, int h)
    {
        // The corner is clamped first because the size limits depend on it: in a picture 100 wide,
        // x = 90 and w = 30 give w = 10. A region wholly past the right or bottom edge becomes a
        // picture without pixels instead of an exception.
        x = Math.Clamp(x, 0, Width);
        y = Math.Clamp(y, 0, Height);
        w = Math.Clamp(w, 0, Width - x);
        h = Math.Clamp(h, 0, Height - y);
        var data = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
            Buffer.BlockCopy(_rgba, ((y + row) * Width + x) * 4, data, row * w * 4, w * 4);
        return new PngImage(w, h, data);
    }

    /// <summary>How many different RGB colours the region holds.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Packs a colour into one int, so (255, 128, 0) becomes 0xFF8000. Alpha is left out:
        // pixels that differ only in alpha count as one colour.
        for (var i = 0; i < _rgba.Length; i += 4) seen.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>The share of pixels (0 to 1) whose channels are all within <paramref name="tolerance"/> of the colour.</summary>
    public double FractionNear(byte r, byte g, byte b, int tolerance)
    {
        // An empty crop would otherwise divide zero by zero and return NaN.
        if (_rgba.Length == 0) return 0;
        var near = 0;
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            if (Math.Abs(_rgba[i] - r) <= tolerance && Math.Abs(_rgba[i + 1] - g) <= tolerance && Math.Abs(_rgba[i + 2] - b) <= tolerance) near++;
        }
        return near / (double)(_rgba.Length / 4);
    }

    /// <summary>The share of pixels of the most common colour.</summary>
    public double DominantFraction()
    {
        if (_rgba.Length == 0) return 0;
        var counts = new Dictionary<int, int>();
        var best = 0;
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            var key = _rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2];
            // A colour not met before leaves c at 0, so its first pixel stores 1.
            counts.TryGetValue(key, out var c);
            counts[key] = ++c;
            if (c > best) best = c;
        }
        return best / (double)(_rgba.Length / 4);
    }

    public (double R, double G, double B) Mean()
    {
        double r = 0, g = 0, b = 0;
        // At least 1, so that an empty picture averages to zero instead of NaN.
        var n = Math.Max(_rgba.Length / 4, 1);
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            r += _rgba[i];
            g += _rgba[i + 1];
            b += _rgba[i + 2];
        }
        return (r / n, g / n, b / n);
    }

    /// <summary>Mean brightness from 0 to 255 (plain channel average: enough to tell a veiled picture from a clear one).</summary>
    public double MeanBrightness()
    {
        var (r, g, b) = Mean();
        return (r + g + b) / 3;
    }

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, depth = 0, type = 0, interlace = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var kind = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // The 12 bytes around a body are its length, its type and a trailing checksum, which
            // is stepped over. A length with its top bit set reads as negative and is refused here
            // too.
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException("truncated chunk " + kind);
            var body = file.AsSpan(pos + 8, length);
            switch (kind)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    type = body[9];
                    interlace = body[12];
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = body.ToArray();
                    break;
                case "IDAT":
                    // One zlib stream may be split between IDAT chunks at any byte, so the pieces
                    // are joined in file order before inflating.
                    idat.Write(body);
                    break;
            }
            pos += 12 + length;
            if (kind == "IEND") break;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("no image header");
        if (depth != 8 || interlace != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG files are read here (depth " + depth + ")");
        // Samples per pixel. At 8 bits each this is also the byte distance to the pixel on the
        // left, which the filters below rely on.
        var channels = type switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException("colour type " + type),
        };
        if (type == 3 && palette == null) throw new InvalidDataException("palette image without a palette");

        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row carries one filter byte before its pixels: an RGB picture 2 wide and 3 high has
        // a stride of 6 and inflates to 7 * 3 = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = rows.AsSpan(y * stride, stride);
            var prev = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are bytes already decoded: a to the left, b above, c above left,
                // each 0 outside the picture. Rows must therefore run from the top and bytes from
                // the left.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                // The casts keep the low eight bits, as PNG filters work modulo 256: 250 + 10
                // gives 4. The average adds a and b as ints, so that sum keeps its ninth bit.
                cur[i] = filter switch
                {
                    0 => src[i],
                    1 => (byte)(src[i] + a),
                    2 => (byte)(src[i] + b),
                    3 => (byte)(src[i] + ((a + b) >> 1)),
                    4 => (byte)(src[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("filter " + filter),
                };
            }
        }

        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            var s = p * channels;
            var d = p * 4;
            switch (type)
            {
                case 0:
                    rgba[d] = rgba[d + 1] = rgba[d + 2] = rows[s];
                    rgba[d + 3] = 255;
                    break;
                case 2:
                    rgba[d] = rows[s];
                    rgba[d + 1] = rows[s + 1];
                    rgba[d + 2] = rows[s + 2];
                    rgba[d + 3] = 255;
                    break;
                case 3:
                    var index = rows[s];
                    rgba[d] = palette![index * 3];
                    rgba[d + 1] = palette[index * 3 + 1];
                    rgba[d + 2] = palette[index * 3 + 2];
                    // The transparency table may be shorter than the palette; entries past its end
                    // are opaque.
                    rgba[d + 3] = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                    break;
                case 4:
                    rgba[d] = rgba[d + 1] = rgba[d + 2] = rows[s];
                    rgba[d + 3] = rows[s + 1];
                    break;
                default:
                    rows.AsSpan(s, 4).CopyTo(rgba.AsSpan(d));
                    break;
            }
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For a = 10, b = 20, c = 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b wins. Ties go to a, then b; another order would decode wrong
    /// pixels, and the error would spread to those predicted from them.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
