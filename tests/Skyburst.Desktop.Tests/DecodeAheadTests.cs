/*
 * Checks DecodeAhead with real sprites and the real font from the content folder, and with damaged
 * files written to a temporary folder that Dispose deletes after each test. Each test starts a
 * batch and then takes from it by path. An image that was taken belongs to the test, which must
 * unload it; what is left goes when the batch is disposed.
 */
using Raylib_cs;
using Skyburst.Desktop.Tests.Fixture;

namespace Skyburst.Desktop.Tests;

/// <summary>The pictures decoded on other cores while the window opens: each file once, what fails left to the draw.</summary>
public sealed class DecodeAheadTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyburst-decode-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Good_files_are_taken_once_and_bad_or_missing_ones_not_at_all()
    {
        var content = Path.Combine(CanvasLayout.FindContent(), "sprites");
        var star = Path.Combine(content, "star.png");
        var sky = Path.Combine(content, "sky.png");
        var broken = Path.Combine(_folder, "broken.png");
        // Forty bytes hold the PNG signature (8) and the header chunk (25) but no picture data, so
        // the file looks like a PNG and still cannot be decoded.
        File.WriteAllBytes(broken, File.ReadAllBytes(star)[..40]);
        var missing = Path.Combine(_folder, "missing.png");

        using var ahead = DecodeAhead.Start([star, sky, star, broken, missing, ""]);

        // Six paths go in and two count: the star is listed twice but waits once, and the broken,
        // missing and empty paths must already be left out.
        Assert.Equal(2, ahead.Waiting);
        Assert.True(ahead.TryTake(star, out var image));
        try
        {
            // The picture itself, then its smaller copies down to 1 × 1.
            var reference = Raylib.LoadImage(star);
            Assert.Equal((reference.Width, reference.Height, reference.Format), (image.Width, image.Height, image.Format));
            Assert.Equal(MipChain.Levels(reference.Width, reference.Height), image.Mipmaps);
            for (var y = 0; y < reference.Height; y++)
            {
                for (var x = 0; x < reference.Width; x++)
                {
                    if (!Raylib.GetImageColor(reference, x, y).Equals(Raylib.GetImageColor(image, x, y)))
                        Assert.Fail("the first level differs from the file's picture at " + x + ", " + y);
                }
            }
            Raylib.UnloadImage(reference);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        // Listing the star twice gives no second copy. With it gone only the sky waits, so the
        // count below falls from 2 to 1.
        Assert.False(ahead.TryTake(star, out _));
        Assert.False(ahead.TryTake(broken, out _));
        Assert.False(ahead.TryTake(missing, out _));
        Assert.Equal(1, ahead.Waiting);
    }

    [Fact]
    public void What_was_not_taken_is_freed_and_nothing_is_handed_out_after()
    {
        var star = Path.Combine(CanvasLayout.FindContent(), "sprites", "star.png");
        var ahead = DecodeAhead.Start([star]);
        ahead.Dispose();
        Assert.Equal(0, ahead.Waiting);
        Assert.False(ahead.TryTake(star, out _));
        // There is nothing to assert here: a second Dispose that threw would fail the test.
        ahead.Dispose();
    }

    [Fact]
    public void The_font_is_made_ready_from_its_file_and_a_bad_or_missing_file_gives_none()
    {
        var font = GameFont.PathIn(CanvasLayout.FindContent())!;
        var garbage = Path.Combine(_folder, "garbage.ttf");
        File.WriteAllBytes(garbage, [1, 2, 3, 4, 5, 6, 7, 8]);

        using (var ahead = DecodeAhead.Start([], font))
        {
            using var prepared = ahead.TakeFont();
            Assert.NotNull(prepared);
            Assert.Equal(font, prepared.Path);
            // The atlas ends below its lowest glyph, at the least power of two that holds them all.
            var (_, height) = prepared.AtlasPixels;
            Assert.True(System.Numerics.BitOperations.IsPow2(height), "atlas height " + height);
            // For a height of 512 the lowest glyph must end between 257 and 512; at 256 or less,
            // an atlas of half the height would have held them all.
            Assert.InRange(prepared.GlyphsBottom, height / 2 + 1, height);
            Assert.Null(ahead.TakeFont());
        }
        foreach (var bad in new[] { garbage, Path.Combine(_folder, "missing.ttf"), null })
        {
            using var ahead = DecodeAhead.Start([], bad);
            Assert.Null(ahead.TakeFont());
        }
    }
}
