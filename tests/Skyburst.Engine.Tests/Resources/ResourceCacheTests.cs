/*
 * Tests the asset cache together with the file checks it depends on. The first tests register
 * loaders or add objects by name and count how often a loader runs, which fixes what the cache
 * remembers. The later ones cover permitted file names, the length of WAV files and the soundness
 * of PNG files, using files built byte by byte in memory or in temporary folders. Png and Chunk
 * build the images, and ByteAtATimeCrc gives a second, independent result to hold PngCheck.Crc32
 * against.
 */
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Assets;

namespace Skyburst.Engine.Tests.Resources;

public class ResourceCacheTests
{
    private sealed class Settings
    {
        /// <summary>
        /// Mutable, so that a change made through one reference shows whether another refers to the
        /// same object.
        /// </summary>
        public int Lives = 3;
    }

    /// <summary>
    /// The null content folder makes sprites and clips placeholders, so tests using this cache need
    /// no files on disk.
    /// </summary>
    private static AssetCache Cache() => new(null, new GameLog(null, echoToStderr: false));

    [Fact]
    public void Load_returns_one_shared_instance_per_name()
    {
        var cache = Cache();
        var made = 0;
        cache.RegisterLoader("Settings", _ =>
        {
            made++;
            return new Settings();
        });

        var first = cache.Get<Settings>("Settings");
        var second = cache.Get<Settings>("Settings");
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, made);

        first!.Lives = 9;
        Assert.Equal(9, cache.Get<Settings>("Settings")!.Lives);
    }

    [Fact]
    public void An_added_asset_is_the_one_loaded()
    {
        var cache = Cache();
        var settings = new Settings();
        cache.Add("Settings", settings);
        Assert.Same(settings, cache.Get<Settings>("Settings"));
        // A request for a base type is met too: the stored object only has to be assignable to the
        // type asked for.
        Assert.Same(settings, cache.Get<object>("Settings"));
    }

    [Fact]
    public void Another_type_or_an_unknown_name_gives_null()
    {
        var cache = Cache();
        cache.Add("Settings", new Settings());
        // A request for the wrong type gives null but leaves the entry in place, as the next line
        // shows.
        Assert.Null(cache.Get<string>("Settings"));
        Assert.NotNull(cache.Get<Settings>("Settings"));
        Assert.Null(cache.Get<Settings>("Nothing"));
        // Names are case-sensitive.
        Assert.Null(cache.Get<Settings>("settings"));
    }

    [Fact]
    public void A_loader_that_gives_nothing_is_asked_once()
    {
        var cache = Cache();
        var asked = 0;
        cache.RegisterLoader("Broken", _ =>
        {
            asked++;
            return null;
        });
        Assert.Null(cache.Get<Settings>("Broken"));
        Assert.Null(cache.Get<Settings>("Broken"));
        // A null result is remembered like any other, so a failing loader does not run again on
        // each request.
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_name_asked_for_before_its_loader_is_registered_is_made_by_that_loader_later()
    {
        var cache = Cache();
        // A miss without a loader must not be remembered, unlike a null that a loader returned;
        // otherwise the loader registered below would never be asked.
        Assert.Null(cache.Get<Settings>("Settings"));
        var made = 0;
        cache.RegisterLoader("Settings", _ =>
        {
            made++;
            return new Settings();
        });
        var settings = cache.Get<Settings>("Settings");
        Assert.NotNull(settings);
        Assert.Same(settings, cache.Get<Settings>("Settings"));
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_loader_that_throws_is_logged_once_asked_once_and_gives_null()
    {
        var log = new GameLog(null, echoToStderr: false, keepLines: true);
        var cache = new AssetCache(null, log);
        var asked = 0;
        cache.RegisterLoader("Settings", _ =>
        {
            asked++;
            throw new InvalidDataException("the record is damaged");
        });
        Assert.Null(cache.Get<Settings>("Settings"));
        Assert.Null(cache.Get<Settings>("Settings"));
        Assert.Equal(1, asked);
        // The single line must carry both the asset's name and the exception's message, so a
        // reader of the log can tell which asset failed and why.
        Assert.Single(log.Lines, l => l.Contains("the record is damaged", StringComparison.Ordinal) && l.Contains("Settings", StringComparison.Ordinal));
    }

    [Fact]
    public void The_runtimes_cache_is_shared_by_its_components()
    {
        var game = new TestSupport.TestGame(_ => { });
        var settings = new Settings();
        game.Runtime.Assets.Add("Settings", settings);
        var o = game.Scene.CreateObject("A");
        var c = o.AddComponent<TestSupport.Recorder>(new TestSupport.Recorder(new List<string>()));
        // The component reaches the asset through its own Assets property, which must lead to the
        // runtime's cache.
        Assert.Same(settings, c.Assets.Get<Settings>("Settings"));
    }

    [Theory]
    [InlineData("plane.png", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("../save.dat", false)]
    [InlineData("sub/plane.png", false)]
    [InlineData("sub\\plane.png", false)]
    [InlineData("plane 1.png", true)]
    [InlineData("..png", true)]
    [InlineData("plane\n.png", false)]
    [InlineData("plane\0.png", false)]
    [InlineData("\u001b[31mred.png", false)]
    [InlineData("#255", true)]
    [InlineData("#256", false)]
    public void Asset_files_must_be_plain_names_inside_their_folder(string file, bool plain)
    {
        // "#n": a name of n characters.
        if (file.StartsWith('#')) file = new string('p', int.Parse(file[1..], System.Globalization.CultureInfo.InvariantCulture));
        // The limits lie at 255 characters, still accepted, and 256, refused. Only the exact names
        // "." and ".." are refused for their dots, so "..png" passes.
        Assert.Equal(plain, AssetCache.IsPlainFileName(file));
    }

    [Fact]
    public void Without_a_content_folder_sprites_and_clips_are_placeholders_shared_per_file()
    {
        var cache = Cache();
        var sprite = cache.LoadSprite("plane.png");
        Assert.NotNull(sprite);
        Assert.Same(sprite, cache.LoadSprite("plane.png"));
        // The name is checked even without a content folder: a path gets null, not a placeholder.
        Assert.Null(cache.LoadSprite("../plane.png"));
        var clip = cache.LoadClip("shot.wav");
        Assert.NotNull(clip);
        Assert.Same(clip, cache.LoadClip("shot.wav"));
    }

    [Fact]
    public void A_wav_files_length_comes_from_its_chunks()
    {
        var path = Path.Combine(Path.GetTempPath(), "skyburst-test-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            // 8 kHz, mono, 16-bit: 16000 bytes per second; 4000 bytes of data is a quarter second.
            using (var w = new BinaryWriter(File.Create(path)))
            {
                // The UTF-8 literals are written as bare bytes; a string passed to BinaryWriter
                // would get a length prefix and spoil the header.
                w.Write("RIFF"u8);
                // The RIFF size counts what follows this field: 4 bytes for WAVE, 24 for the fmt
                // chunk, 8 for the data chunk's header, then the 4000 data bytes.
                w.Write(36 + 4000);
                w.Write("WAVE"u8);
                w.Write("fmt "u8);
                w.Write(16);
                // The casts matter, because BinaryWriter picks the field width from the argument's
                // type and these fields are two bytes wide.
                w.Write((short)1);
                w.Write((short)1);
                w.Write(8000);
                w.Write(16000);
                w.Write((short)2);
                w.Write((short)16);
                w.Write("data"u8);
                w.Write(4000);
                w.Write(new byte[4000]);
            }
            Assert.Equal(0.25f, AssetCache.WavLength(path), 4);

            var whole = File.ReadAllBytes(path);
            // One byte less than the data chunk declares must give -1, not a slightly shorter
            // length.
            File.WriteAllBytes(path, whole[..^1]);
            Assert.Equal(-1f, AssetCache.WavLength(path));

            File.WriteAllBytes(path, "not a wave file at all"u8.ToArray());
            Assert.Equal(-1f, AssetCache.WavLength(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A 3 × 2 PNG file built by hand: signature, IHDR, one IDAT, IEND.</summary>
    private static byte[] Png(bool withImageData = true, bool withEnd = true)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The header data starts with width 3 and height 2 as big-endian 32-bit numbers, the size
        // the tests expect back.
        Chunk(ms, "IHDR"u8, [0, 0, 0, 3, 0, 0, 0, 2, 8, 2, 0, 0, 0]);
        if (withImageData) Chunk(ms, "IDAT"u8, [0x78, 0x9C, 0x63, 0x60, 0x80, 0x00, 0x00, 0x00, 0x0B, 0x00, 0x01]);
        if (withEnd) Chunk(ms, "IEND"u8, []);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data, CRC. The length counts the data alone, while the
    /// CRC covers type and data but not the length. Both numbers are big-endian, so the platform's
    /// byte order must not be used.
    /// </summary>
    private static void Chunk(Stream s, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(word, PngCheck.Crc32(type, data));
        s.Write(word);
    }

    /// <summary>The CRC a byte at a time, as the file format's own description computes it.</summary>
    private static uint ByteAtATimeCrc(ReadOnlySpan<byte> bytes)
    {
        // The register starts with all bits set and is inverted at the end. In between, each byte
        // is mixed into the low end and shifted out bit by bit, with the polynomial applied
        // whenever a 1 leaves.
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void The_chunk_crc_is_the_formats_own_for_every_length_and_split()
    {
        // The published check value, and an IEND chunk's CRC as every PNG file ends with it.
        Assert.Equal(0xCBF43926u, PngCheck.Crc32("1234"u8, "56789"u8));
        Assert.Equal(0xAE426082u, PngCheck.Crc32("IEND"u8, []));
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        var random = new Random(7);
        // Room for the longest case: 4099 data bytes plus a type of 5.
        var bytes = new byte[4104];
        random.NextBytes(bytes);
        foreach (var length in (int[])[0, 1, 7, 8, 9, 15, 16, 17, 63, 64, 65, 1000, 4099])
        {
            // The split is the length of the first argument, added to the data length. Values
            // other than 4 show that the result depends only on the joined bytes, not on where
            // they are divided.
            foreach (var split in (int[])[0, 4, 5])
            {
                var whole = bytes.AsSpan(0, length + split);
                Assert.True(ByteAtATimeCrc(whole) == PngCheck.Crc32(whole[..split], whole[split..]), "length " + length + ", type of " + split);
            }
        }
    }

    [Fact]
    public void A_whole_png_file_passes_and_gives_its_size()
    {
        Assert.Null(PngCheck.Problem(Png(), out var w, out var h));
        Assert.Equal((3, 2), (w, h));
    }

    [Fact]
    public void A_png_file_cut_short_anywhere_or_damaged_in_any_byte_is_refused()
    {
        var png = Png();
        // Takes every proper prefix, from the empty file up to one byte short of the whole.
        for (var n = 0; n < png.Length; n++) Assert.NotNull(PngCheck.Problem(png.AsSpan(0, n), out _, out _));
        for (var i = 0; i < png.Length; i++)
        {
            // A fresh copy for each position keeps the damage to one flipped bit in one byte.
            var bad = (byte[])png.Clone();
            bad[i] ^= 0x10;
            Assert.True(PngCheck.Problem(bad, out _, out _) != null, "a changed byte " + i + " passed");
        }
    }

    [Fact]
    public void A_png_file_without_image_data_or_an_end_is_refused()
    {
        Assert.Equal("it holds no image data", PngCheck.Problem(Png(withImageData: false), out _, out _));
        // A file that stops after a complete chunk but has no IEND is reported as cut short, just
        // like one that breaks off inside a chunk.
        Assert.StartsWith("cut short", PngCheck.Problem(Png(withEnd: false), out _, out _), StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_sprite_in_the_content_folder_is_no_sprite_and_the_log_says_what_is_wrong()
    {
        var root = Directory.CreateTempSubdirectory("skyburst-sprites-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "sprites"));
            File.WriteAllBytes(Path.Combine(root, "sprites", "whole.png"), Png());
            // The signature takes 8 bytes and the IHDR chunk 25, so 40 bytes end 7 bytes into the
            // IDAT chunk, before its type is complete.
            File.WriteAllBytes(Path.Combine(root, "sprites", "cut.png"), Png()[..40]);
            var log = new GameLog(null, echoToStderr: false, keepLines: true);
            var cache = new AssetCache(root, log);
            // The width comes from the file's own header, which shows that the sprite was read
            // from disk and is no placeholder.
            Assert.Equal(3, cache.LoadSprite("whole.png")!.PixelWidth);
            Assert.Null(cache.LoadSprite("cut.png"));
            // With a content folder set, a missing file gives null and a log line, unlike the
            // placeholder given when there is no folder.
            Assert.Null(cache.LoadSprite("missing.png"));
            Assert.Contains(log.Lines, l => l.Contains("cut.png: cut short", StringComparison.Ordinal));
            Assert.Contains(log.Lines, l => l.Contains("missing.png is missing", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
