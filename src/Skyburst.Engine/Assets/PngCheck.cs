using System.Buffers.Binary;

namespace Skyburst.Engine.Assets;

/// <summary>
/// Checks that a file is a whole PNG file without decoding it: the signature, an IHDR chunk first, every chunk inside
/// the file with a matching CRC, image data, and an IEND chunk. Catches a file cut short or damaged anywhere, which a
/// look at the header alone lets through to the renderer.
/// </summary>
public static class PngCheck
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Null when <paramref name="file"/> is a whole PNG file (its size in the out values), else what is wrong.</summary>
    public static string? Problem(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature)) return "not a PNG file";
        var at = Signature.Length;
        var chunks = 0;
        var imageData = false;
        while (true)
        {
            if (file.Length - at < 12) return "cut short after " + file.Length + " bytes";
            var length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            var type = file.Slice(at + 4, 4);
            if (length > (uint)(file.Length - at - 12)) return "cut short after " + file.Length + " bytes";
            var data = file.Slice(at + 8, (int)length);
            if (BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]) != Crc32(type, data))
            {
                return "damaged: the " + System.Text.Encoding.ASCII.GetString(type) + " chunk at byte " + at + " does not match its CRC";
            }

            if (chunks == 0)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return "not a PNG file: it does not start with its header";
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (width <= 0 || height <= 0) return "its header gives a size of " + width + " x " + height;
            }

            chunks++;
            at += 12 + (int)length;
            if (type.SequenceEqual("IDAT"u8)) imageData = true;
            if (type.SequenceEqual("IEND"u8)) return imageData ? null : "it holds no image data";
        }
    }

    /// <summary>The CRC of a chunk: over its type and its data.</summary>
    public static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data) => ~Update(Update(0xFFFFFFFFu, type), data);

    /// <remarks>
    /// Eight bytes a step, through eight tables (the CRC of each byte value followed by 0 to 7 zero bytes): the start
    /// checks every picture of the content folder, some 2 MB, and a byte a step took several milliseconds of it.
    /// </remarks>
    private static uint Update(uint c, ReadOnlySpan<byte> data)
    {
        var t = CrcTable;
        while (data.Length >= 8)
        {
            var one = BinaryPrimitives.ReadUInt32LittleEndian(data) ^ c;
            var two = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
            c = t[7 * 256 + (one & 0xFF)] ^ t[6 * 256 + ((one >> 8) & 0xFF)] ^ t[5 * 256 + ((one >> 16) & 0xFF)] ^ t[4 * 256 + (one >> 24)]
                ^ t[3 * 256 + (two & 0xFF)] ^ t[2 * 256 + ((two >> 8) & 0xFF)] ^ t[256 + ((two >> 16) & 0xFF)] ^ t[two >> 24];
            data = data[8..];
        }
        foreach (var b in data) c = t[(c ^ b) & 0xFF] ^ (c >> 8);
        return c;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[8 * 256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        for (var n = 0; n < 256; n++)
        {
            for (var k = 1; k < 8; k++) t[k * 256 + n] = (t[(k - 1) * 256 + n] >> 8) ^ t[t[(k - 1) * 256 + n] & 0xFF];
        }
        return t;
    }
}
