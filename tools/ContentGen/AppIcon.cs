using System.Buffers.Binary;
using SkiaSharp;

namespace Skyburst.ContentGen;

/// <summary>
/// The game's icon: the orange jet climbing across a rounded badge of sky. The window and the Linux menu use the PNG;
/// the Windows program carries the .ico, the macOS bundle the .icns. Every size is drawn afresh from the vectors, so
/// small sizes stay sharp instead of being scaled down from the large one.
/// </summary>
internal static class AppIcon
{
    /// <summary>The picture the window shows and the Linux desktop entry names.</summary>
    public const int WindowSize = 256;

    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // The four PNG entry types of an .icns file that every macOS since 10.7 reads: 128, 256, 512 and 1024 pixels.
    private static readonly (string Type, int Size)[] IcnsEntries = [("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static void WriteAll(string iconDir)
    {
        Directory.CreateDirectory(iconDir);
        File.WriteAllBytes(Path.Combine(iconDir, "skyburst.png"), Render(WindowSize));
        File.WriteAllBytes(Path.Combine(iconDir, "skyburst.ico"), Ico(IcoSizes.Select(s => (s, Render(s))).ToList()));
        File.WriteAllBytes(Path.Combine(iconDir, "skyburst.icns"), Icns(IcnsEntries.Select(e => (e.Type, Render(e.Size))).ToList()));
    }

    /// <summary>The icon as a PNG of <paramref name="size"/> pixels square.</summary>
    public static byte[] Render(int size)
    {
        using var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            c.Scale(size / 100f);
            Draw(c);
            c.Flush();
        }
        var rgba = Png.ToStraightRgba(bmp);
        Png.BleedIntoTransparent(rgba, size, size);
        return Png.Encode(rgba, size, size);
    }

    private static void Draw(SKCanvas c)
    {
        // The badge: macOS and most Linux themes expect a little margin around a rounded square.
        var badge = new SKRoundRect(new SKRect(6, 6, 94, 94), 20, 20);
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(50, 6), new SKPoint(50, 94),
                [G.Hex("9fd3ff"), G.Hex("4e96dc"), G.Hex("2f6fb8")], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawRoundRect(badge, sky);
        }
        using (var burst = new SKPaint { IsAntialias = true })
        {
            burst.Shader = SKShader.CreateRadialGradient(new SKPoint(50, 50), 40,
                [G.Hex("fff6d8").WithAlpha(200), G.Hex("ffd27a").WithAlpha(70), SKColors.Transparent], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.Save();
            c.ClipRoundRect(badge, antialias: true);
            c.DrawCircle(50, 50, 40, burst);
            c.Restore();
        }
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = G.Hex("1d4f8c") })
        {
            c.DrawRoundRect(badge, rim);
        }

        // The jet, nose to the upper right, a little larger than the badge's middle.
        c.Save();
        c.Translate(50, 51);
        c.RotateDegrees(35);
        c.Scale(0.68f);
        c.Translate(-50, -50);
        Planes.Plane2(c);
        c.Restore();
    }

    /// <summary>An .ico whose entries are PNG images (read by every Windows since Vista).</summary>
    private static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var s = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)images.Count);
        s.Write(header);
        var offset = 6 + 16 * images.Count;
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, png) in images)
        {
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            s.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in images) s.Write(png);
        return s.ToArray();
    }

    /// <summary>An .icns: a big-endian length-prefixed list of typed PNG entries.</summary>
    private static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        using var s = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        var total = 8 + images.Sum(i => 8 + i.Png.Length);
        "icns"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)total);
        s.Write(head);
        foreach (var (type, png) in images)
        {
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + png.Length));
            s.Write(head);
            s.Write(png);
        }
        return s.ToArray();
    }
}
