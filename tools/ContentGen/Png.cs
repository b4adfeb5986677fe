/*
 * Turns a SkiaSharp bitmap into a PNG file. Write runs three steps in a fixed order:
 * ToStraightRgba copies the pixels into a tightly packed byte array, BleedIntoTransparent edits
 * that array in place, and Encode filters, compresses and frames it. The steps share only this
 * array, laid out as four bytes per pixel, rows top to bottom without padding. The bleed must come
 * before Encode, which stores the colour of invisible pixels as it finds it. The only static state
 * is the checksum table, filled once and then only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using SkiaSharp;

namespace Skyburst.ContentGen;

/// <summary>
/// Minimal PNG writer: RGBA8, straight alpha, only IHDR/IDAT/IEND. Writing the file ourselves keeps
/// the bytes free of timestamps, gamma or software chunks, so a rerun produces identical files.
/// </summary>
internal static class Png
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(string path, SKBitmap bmp)
    {
        byte[] rgba = ToStraightRgba(bmp);
        BleedIntoTransparent(rgba, bmp.Width, bmp.Height);
        File.WriteAllBytes(path, Encode(rgba, bmp.Width, bmp.Height));
    }

    /// <summary>Reads the premultiplied canvas pixels and undoes the premultiplication.</summary>
    public static byte[] ToStraightRgba(SKBitmap bmp)
    {
        // The loop below reads alpha at byte 3 and divides colours by it, so another channel order
        // or an already straight bitmap would give wrong colours without any error.
        if (bmp.ColorType != SKColorType.Rgba8888 || bmp.AlphaType != SKAlphaType.Premul)
        {
            throw new ArgumentException("expected a premultiplied RGBA8888 bitmap", nameof(bmp));
        }

        int w = bmp.Width, h = bmp.Height;
        var src = bmp.GetPixelSpan();
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // RowBytes may exceed w * 4 when the bitmap pads its rows, so source offsets use it
            // while the output stays packed.
            int row = y * bmp.RowBytes;
            for (int x = 0; x < w; x++)
            {
                int s = row + x * 4, d = (y * w + x) * 4;
                int a = src[s + 3];
                // Skipping alpha 0 avoids a division by zero in Unpremul and leaves the pixel as
                // four zero bytes.
                if (a == 0)
                {
                    continue;
                }

                dst[d] = Unpremul(src[s], a);
                dst[d + 1] = Unpremul(src[s + 1], a);
                dst[d + 2] = Unpremul(src[s + 2], a);
                dst[d + 3] = (byte)a;
            }
        }

        return dst;
    }

    /// <summary>
    /// Adding a / 2 rounds to nearest: c = 64 with a = 128 gives (16320 + 64) / 128 = 128. The
    /// clamp matters when c is larger than a: 130 over 128 gives 259, which the byte cast would
    /// wrap to 3.
    /// </summary>
    private static byte Unpremul(int c, int a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);

    /// <summary>
    /// Gives fully transparent pixels next to the art the colour of their visible neighbours. The game
    /// scales and rotates sprites with bilinear filtering and straight alpha; without this, the black
    /// behind every edge would bleed in as a dark fringe.
    /// </summary>
    public static void BleedIntoTransparent(byte[] rgba, int w, int h, int passes = 6)
    {
        var known = new bool[w * h];
        for (int i = 0; i < w * h; i++)
        {
            known[i] = rgba[i * 4 + 3] != 0;
        }

        // Results of a pass are collected here and applied only after the scan. Writing them at
        // once would let a pixel filled in this pass feed the next one, smearing colour along the
        // scan direction.
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (known[i])
                    {
                        continue;
                    }

                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if (yy < 0 || yy >= h)
                        {
                            continue;
                        }

                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if (xx < 0 || xx >= w || (dx == 0 && dy == 0))
                            {
                                continue;
                            }

                            int j = yy * w + xx;
                            if (known[j])
                            {
                                r += rgba[j * 4];
                                g += rgba[j * 4 + 1];
                                b += rgba[j * 4 + 2];
                                n++;
                            }
                        }
                    }

                    // Rounded mean of the known neighbours, at most eight: reds 10 and 13 give (23
                    // + 1) / 2 = 12.
                    if (n > 0)
                    {
                        next.Add((i, (byte)((r + n / 2) / n), (byte)((g + n / 2) / n), (byte)((b + n / 2) / n)));
                    }
                }
            }

            // Nothing was reachable, because the image is either filled completely or has no
            // visible pixel at all, so further passes would change nothing.
            if (next.Count == 0)
            {
                break;
            }

            // Alpha stays 0, so the picture looks the same. Marking the pixel known makes it a
            // source for the next pass, which grows the border by one pixel each time.
            foreach (var (i, r, g, b) in next)
            {
                rgba[i * 4] = r;
                rgba[i * 4 + 1] = g;
                rgba[i * 4 + 2] = b;
                known[i] = true;
            }
        }
    }

    public static byte[] Encode(byte[] rgba, int w, int h)
    {
        int stride = w * 4;
        // Each row takes one extra leading byte, which tells the decoder the filter used for that
        // row.
        var filtered = new byte[h * (stride + 1)];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            // Pick the filter with the smallest sum of magnitudes per row, the usual heuristic.
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte f = 0; f <= 4; f++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    int cur = rgba[y * stride + i];
                    // Four bytes back is the same channel of the previous pixel. Predictions read
                    // the raw bytes, not filtered ones, and count neighbours outside the image as
                    // 0, just as a decoder does when it reverses the filter.
                    int left = i >= 4 ? rgba[y * stride + i - 4] : 0;
                    int up = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                    int upLeft = y > 0 && i >= 4 ? rgba[(y - 1) * stride + i - 4] : 0;
                    int pred = f switch
                    {
                        0 => 0,
                        1 => left,
                        2 => up,
                        3 => (left + up) / 2,
                        _ => Paeth(left, up, upLeft),
                    };
                    // The difference wraps modulo 256, which the decoder undoes by adding pred
                    // back. The score treats it as signed: cur 3 with pred 9 stores 250 and counts
                    // as 6.
                    byte v = (byte)(cur - pred);
                    candidate[i] = v;
                    score += v < 128 ? v : 256 - v;
                }

                // The strict comparison keeps the lowest filter number on a tie.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = f;
                    Array.Copy(candidate, best, stride);
                }
            }

            filtered[y * (stride + 1)] = bestFilter;
            Array.Copy(best, 0, filtered, y * (stride + 1) + 1, stride);
        }

        byte[] idat;
        using (var ms = new MemoryStream())
        {
            // The compressor has to be disposed before ms is read, since closing it writes the
            // last compressed data and the zlib checksum.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                z.Write(filtered);
            }

            idat = ms.ToArray();
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0, meaning deflate compression, the standard filter set and no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", idat);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b - c. With a = 10, b = 20, c = 12 the estimate
    /// is 18, the distances are 8, 2 and 6, and b wins. Ties must go to a, then b, then c, or
    /// decoders would rebuild different bytes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length field counts the data alone, whereas the checksum covers type and data. Crc is
    /// therefore chained over both arrays and inverted only once, at the end.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        crc = Crc(crc, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> c = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(c, crc);
        s.Write(c);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    /// <summary>
    /// Each entry is the effect of shifting one byte through the reflected CRC-32 polynomial, so
    /// Crc can advance a byte per lookup instead of a bit at a time.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }

        return t;
    }
}
